using Engine.Core;
using Engine.Platform;

namespace Engine.Animation;

/// <summary>Steps the world's enabled animators at the animation step, in the order they were enabled.</summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<Animator?> _animators = new();
    private bool _holes;

    public override int UpdateOrder => SystemOrder.AnimationUpdate;

    internal void Add(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    /// <summary>Leaves a hole that the step closes, so an event that disables an animator
    /// does not make the running loop skip the next one.</summary>
    internal void Remove(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        _animators[i] = null;
        _holes = true;
    }

    protected override void Animate()
    {
        float dt = World.DeltaTime, realDt = World.UnscaledDeltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try { a.Step(a.UseUnscaledTime ? realDt : dt); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
        if (!_holes) return;
        _holes = false;
        _animators.RemoveAll(static a => a == null);
    }
}
