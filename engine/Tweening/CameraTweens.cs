/*
 * Animates a camera's field of view by reading and writing the property through two lambdas.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Tweens of cameras and materials.</summary>
public static class CameraTweens
{
    public static Tweener<float> TweenFieldOfView(this Camera camera, float end, float duration) =>
        Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, end, duration).SetTarget(camera);
}
