using Engine.Core;
using Engine.Platform;

namespace Engine.Tweening;

/// <summary>Runs the world's tweens at the animation step of each frame, on game or real time,
/// and drops those that completed, were killed or lost their target.</summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<Tween> _tweens = new();
    private double _lastRealTime = -1;

    public override int UpdateOrder => SystemOrder.TweensUpdate;

    internal T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = World.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween on <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    protected override void Animate()
    {
        long frame = World.FrameCount;
        // Real-time tweens follow the real clock itself, which a long stall does not cut short.
        double now = World.RealTimeExact;
        float dt = World.DeltaTime, realDt = _lastRealTime < 0 ? World.UnscaledDeltaTime : (float)(now - _lastRealTime);
        _lastRealTime = now;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive) continue;
            if (t.TargetDestroyed)
            {
                t.Kill();
                continue;
            }
            if (t.CreatedFrame == frame) continue;
            try { t.Advance(t.UsesRealTime ? realDt : dt); }
            catch (Exception ex)
            {
                AppLog.Exception(ex);
                t.Kill();
            }
        }
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive && t.Parent == null) _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
