using System.Numerics;

namespace Engine.Geometry;

/// <summary>Where each kind of surface of a generated solid lies in texture space, so that the
/// whole surface has one unique, non-overlapping place in [0, 1]: the top (seen from above)
/// gets the large square, the bottom a small square beside it, and each wall loop a band
/// along the top edge.</summary>
public sealed class SurfaceLayout
{
    private const float TopSize = 0.74f;
    private const float SideStart = 0.76f;
    private const float Gap = 0.02f;

    private readonly Vector2 _min;
    private readonly float _scale;

    /// <summary>A layout for a solid whose footprint spans <paramref name="min"/> to
    /// <paramref name="max"/> in the plane.</summary>
    public SurfaceLayout(Vector2 min, Vector2 max)
    {
        _min = min;
        _scale = 1f / MathF.Max(1e-6f, MathF.Max(max.X - min.X, max.Y - min.Y));
    }

    public static SurfaceLayout For(Outline outline) => new(outline.Min, outline.Max);

    /// <summary>A point of the top surface, projected straight down.</summary>
    public Vector2 Top(Vector2 p) => Normalized(p) * TopSize;

    /// <summary>A point of the bottom surface, projected straight up.</summary>
    public Vector2 Bottom(Vector2 p) => new Vector2(SideStart, 0f) + Normalized(p) * (1f - SideStart);

    /// <summary>A point of a wall: <paramref name="along"/> is the share of the loop's length,
    /// <paramref name="up"/> the share of the wall's height; each of <paramref name="bandCount"/>
    /// loops has its own band.</summary>
    public static Vector2 Side(int band, int bandCount, float along, float up)
    {
        float height = (1f - SideStart - Gap * (bandCount - 1)) / Math.Max(1, bandCount);
        float v0 = SideStart + band * (height + Gap);
        return new Vector2(Math.Clamp(along, 0f, 1f), v0 + Math.Clamp(up, 0f, 1f) * height);
    }

    private Vector2 Normalized(Vector2 p) => Vector2.Clamp((p - _min) * _scale, Vector2.Zero, Vector2.One);
}
