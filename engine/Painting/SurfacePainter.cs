using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Painting;

/// <summary>A round soft brush that paints at the texture coordinates of a ray-cast hit on an
/// object with a <see cref="PaintableSurface"/> (on the object or above it).</summary>
public sealed class SurfacePainter : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Brush radius in world units.</summary>
    public float Radius { get; set; } = 0.1f;

    public float Opacity { get; set; } = 1f;

    /// <summary>Share of the radius painted at full strength before the soft edge.</summary>
    public float Hardness { get; set; } = 0.4f;

    /// <summary>How many dabs painted so far.</summary>
    public int DabCount { get; private set; }

    /// <summary>Paints at <paramref name="textureCoord"/> on the surface of the object hit (or of
    /// the one above it); false when there is none.</summary>
    public bool Paint(SceneObject hitObject, Vector2 textureCoord, int triangleIndex = -1)
    {
        var surface = FindSurface(hitObject);
        if (surface == null || !surface.IsActiveAndEnabled) return false;
        surface.Paint(textureCoord, surface.WorldToUvRadius(Radius, triangleIndex), Color, Opacity, Hardness);
        DabCount++;
        return true;
    }

    private static PaintableSurface? FindSurface(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
            if (p.GetComponent<PaintableSurface>() is { } s) return s;
        return null;
    }
}
