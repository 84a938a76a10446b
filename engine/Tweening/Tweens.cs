using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Makes tweens in the current world: value tweens over a getter and a setter,
/// sequences and delayed calls; kills them by target.</summary>
public static class Tweens
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static TweenSystem System => World.Current.GetSystem<TweenSystem>();

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(getter, setter, end, duration, LerpFloat));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, end, duration, LerpVector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, end, duration, LerpVector3));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new Tweener<Color>(getter, setter, end, duration, LerpColor));

    /// <summary>Only the alpha of a colour moves; red, green and blue stay as they are at each step.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        To(() => getter().A, a => setter(getter() with { A = a }), endAlpha, duration);

    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of game
    /// time, or of real time with <paramref name="realTime"/>.</summary>
    public static CallbackTween DelayedCall(float delay, Action callback, bool realTime = false)
    {
        var t = new CallbackTween(callback) { Delay = Math.Max(0f, delay), UsesRealTime = realTime, Ease = Ease.Linear };
        return Add(t);
    }

    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    /// <summary>Registers a tween made elsewhere (a new kind of tween built on this core).</summary>
    public static T Add<T>(T tween) where T : Tween => System.Add(tween);
}
