using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Shakes a value around where it stood when the shake began and puts it back there at
/// the end. The shake passes through <c>vibrato × duration</c> random offsets, each turned from
/// the opposite of the one before by up to <c>randomness</c> degrees, optionally shrinking to
/// nothing (fade out).</summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Func<Vector3, Vector3, Vector3> _apply;
    private readonly Vector3 _strength;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly Vector3[] _points;
    private Vector3 _start;

    /// <param name="apply">Combines the start value with an offset (adding for positions,
    /// turning for Euler angles).</param>
    public ShakeTween(Func<Vector3> getter, Action<Vector3> setter, Func<Vector3, Vector3, Vector3> apply,
        float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        _getter = getter;
        _setter = setter;
        _apply = apply;
        Duration = Math.Max(0f, duration);
        _strength = strength;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        int count = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * Duration));
        _points = new Vector3[count + 1];
        Ease = Ease.Linear;
    }

    protected override void Startup()
    {
        _start = _getter();
        int n = _points.Length - 1;
        _points[0] = Vector3.Zero;
        var direction = RandomUnit();
        for (int i = 1; i < n; i++)
        {
            if (i > 1) direction = Turn(-direction, _randomness);
            float scale = _fadeOut ? 1f - (i - 1f) / (n - 1f) : 1f;
            _points[i] = direction * _strength * scale;
        }
        _points[n] = Vector3.Zero;
    }

    protected override void Evaluate(float progress)
    {
        float t = Eased(progress);
        if (t >= 1f)
        {
            _setter(_start);
            return;
        }
        int segments = _points.Length - 1;
        float at = t * segments;
        int i = Math.Min(segments - 1, (int)at);
        var offset = Vector3.Lerp(_points[i], _points[i + 1], at - i);
        _setter(_apply(_start, offset));
    }

    private static Vector3 RandomUnit()
    {
        var v = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
        return v.LengthSquared() < 1e-4f ? Vector3.UnitY : Vector3.Normalize(v);
    }

    /// <summary>Turns <paramref name="direction"/> by a random angle up to <paramref name="maxDegrees"/> about a random axis.</summary>
    private static Vector3 Turn(Vector3 direction, float maxDegrees)
    {
        if (maxDegrees <= 0f) return direction;
        var axis = Vector3.Cross(direction, RandomUnit());
        if (axis.LengthSquared() < 1e-6f) return direction;
        float angle = Rng.Range(0f, maxDegrees) * MathUtil.Deg2Rad;
        return Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }
}
