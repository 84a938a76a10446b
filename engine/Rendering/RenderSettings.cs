using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Lighting of the whole scene: the light used when no <see cref="Light"/> is
/// enabled, the two colours of the sky-and-ground ambient light and the contact shadows.</summary>
public sealed class RenderSettings
{
    public Vector3 DefaultLightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    public Color DefaultLightColor { get; set; } = new(1f, 0.97f, 0.92f);

    /// <summary>Ambient light from above.</summary>
    public Color AmbientSky { get; set; } = new(0.78f, 0.82f, 0.95f);

    /// <summary>Ambient light from below.</summary>
    public Color AmbientGround { get; set; } = new(0.55f, 0.48f, 0.48f);

    public float AmbientIntensity { get; set; } = 0.45f;

    /// <summary>Darkness of contact shadows right under an object (0 to 1).</summary>
    public float ShadowStrength { get; set; } = 0.45f;

    /// <summary>How far above its receiver an object still casts a shadow.</summary>
    public float ShadowFadeHeight { get; set; } = 2f;
}
