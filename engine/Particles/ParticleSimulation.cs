/*
 * Steps the running particle systems, which join through Add and leave through Remove or when a
 * pass finds them idle or inactive.
 */
using Engine.Core;
using Engine.Platform;

namespace Engine.Particles;

/// <summary>Advances the world's live particle systems at the animation step.</summary>
public sealed class ParticleSimulation : WorldSystem
{
    private readonly List<ParticleSystem> _systems = new();

    public override int UpdateOrder => SystemOrder.ParticlesUpdate;

    internal void Add(ParticleSystem system)
    {
        // Play and Emit can add a listed system again; a duplicate would be stepped twice a frame.
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    internal void Remove(ParticleSystem system) => _systems.Remove(system);

    protected override void Animate()
    {
        float dt = World.DeltaTime, realDt = World.UnscaledDeltaTime;
        int w = 0;
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (!s.IsActiveAndEnabled) continue;
            try { s.Simulate(s.UseUnscaledTime ? realDt : dt); }
            catch (Exception ex) { AppLog.Exception(ex); }
            // Survivors slide down in order: if the second of three has finished, w ends at 2 and
            // the tail is cut.
            if (s.IsRunning) _systems[w++] = s;
        }
        _systems.RemoveRange(w, _systems.Count - w);
    }
}
