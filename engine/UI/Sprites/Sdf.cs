using System.Numerics;

namespace Engine.UI.Sprites;

/// <summary>Distance fields of simple shapes and ways to combine them.</summary>
public static class Sdf
{
    public static DistanceField Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    /// <summary>A box with rounded corners; <paramref name="half"/> is half its size.</summary>
    public static DistanceField RoundedBox(Vector2 center, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    };

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static DistanceField Segment(Vector2 a, Vector2 b, float thickness) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - thickness * 0.5f;
    };

    /// <summary>A polygon given by its corners in order.</summary>
    public static DistanceField Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>The band of width <paramref name="thickness"/> along the shape's edge.</summary>
    public static DistanceField Outline(DistanceField shape, float thickness) => p => MathF.Abs(shape(p)) - thickness * 0.5f;

    public static DistanceField Union(DistanceField a, DistanceField b) => p => MathF.Min(a(p), b(p));

    public static DistanceField Subtract(DistanceField a, DistanceField cut) => p => MathF.Max(a(p), -cut(p));

    public static DistanceField Intersect(DistanceField a, DistanceField b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape grown outward by <paramref name="amount"/> units.</summary>
    public static DistanceField Grow(DistanceField a, float amount) => p => a(p) - amount;
}
