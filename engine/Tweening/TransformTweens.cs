/*
 * Builds and registers tweens that move, scale or shake a transform. The position and scale tweens
 * go through Tweens.To, which adds them to the current world, and read their start value when they
 * first run, after any delay. The rotation shake constructs its own ShakeTween and keeps the
 * starting rotation in a variable its callbacks share.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Tweens of an object's placement. Each is targeted at the transform, so it dies with its object.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalScale(this Transform transform, float end, float duration) =>
        transform.TweenLocalScale(new Vector3(end), duration);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees about each
    /// axis and ends exactly on the rotation it started from.</summary>
    public static ShakeTween ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        transform.ShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// A zero component of strength keeps that angle at 0. With vibrato 10, 0.5 seconds gives 5
    /// segments, so 4 random offsets between the zero ends.
    /// </summary>
    public static ShakeTween ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        // Placeholder until the getter runs in Startup, which comes before the first setter call.
        Quaternion start = Quaternion.Identity;
        var shake = new ShakeTween(
            () =>
            {
                start = transform.LocalRotation;
                // The shake works on offsets from zero; its last step hands this zero back, and
                // the setter then restores the stored rotation without any Euler conversion.
                return Vector3.Zero;
            },
            offset => transform.LocalRotation = offset == Vector3.Zero ? start : start * MathUtil.FromEulerDegrees(offset),
            static (_, offset) => offset,
            duration, strength, vibrato, randomness, fadeOut);
        // Unlike Tweens.To, the constructor registers nothing, so without Add the shake would
        // never advance.
        return Tweens.Add(shake).SetTarget(transform);
    }
}
