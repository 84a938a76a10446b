using Engine.Core;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>Tweens of cameras and materials.</summary>
public static class CameraTweens
{
    public static Tweener<float> TweenFieldOfView(this Camera camera, float end, float duration) =>
        Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, end, duration).SetTarget(camera);

    public static Tweener<Color> TweenColor(this Material material, Color end, float duration) =>
        Tweens.To(() => material.Color, v => material.Color = v, end, duration).SetTarget(material);

    /// <summary>Moves only the alpha of the material's colour.</summary>
    public static Tweener<float> TweenFade(this Material material, float alpha, float duration) =>
        Tweens.ToAlpha(() => material.Color, v => material.Color = v, alpha, duration).SetTarget(material);
}
