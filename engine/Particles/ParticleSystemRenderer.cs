using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>How each particle is drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square that always faces the camera.</summary>
    Billboard,

    /// <summary>A copy of <see cref="ParticleSystemRenderer.Mesh"/>, lit like any mesh.</summary>
    Mesh,
}

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on its object, all in one
/// batched draw, with its material and property block colouring every particle.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? _system;

    public ParticleSystemRenderer() => CastShadows = false;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>The mesh of each particle in <see cref="ParticleRenderMode.Mesh"/> mode.</summary>
    public Mesh? Mesh { get; set; }

    public ParticleSystem? System => _system is { IsDestroyed: false } ? _system : _system = GetComponent<ParticleSystem>();

    public override Bounds LocalBounds
    {
        get
        {
            var s = System;
            if (s == null || s.ParticleCount == 0) return default;
            var ps = s.Particles;
            Vector3 min = ps[0].Position, max = ps[0].Position;
            float size = 0f;
            for (int i = 0; i < ps.Length; i++)
            {
                min = Vector3.Min(min, ps[i].Position);
                max = Vector3.Max(max, ps[i].Position);
                size = MathF.Max(size, ps[i].StartSize);
            }
            var b = new Bounds(min - new Vector3(size), max + new Vector3(size));
            if (s.SimulationSpace == SimulationSpace.World)
                return TransformBounds(b, Transform.WorldToLocal);
            return b;
        }
    }

    internal override void Submit(RenderQueue queue)
    {
        var s = System;
        if (s == null || s.ParticleCount == 0 || SharedMaterial is not { } material) return;
        if (RenderMode == ParticleRenderMode.Mesh && (Mesh == null || Mesh.TriangleCount == 0)) return;
        var first = s.Particles[0].Position;
        var center = s.SimulationSpace == SimulationSpace.World ? first : Transform.TransformPoint(first);
        queue.AddParticles(this, material, center);
    }
}
