namespace Engine.Tweening;

/// <summary>Moves a value from where it is when the tween starts to an end value, through a
/// getter and a setter. Every typed tween (position, scale, field of view, fades, anchored
/// positions) is one of these.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start;
    private T _end;

    public Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        Duration = Math.Max(0f, duration);
    }

    protected override void Startup() => _start = _getter();

    protected override void Evaluate(float progress) => _setter(_lerp(_start, _end, Eased(progress)));
}
