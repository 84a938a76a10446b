using System.Numerics;
using Engine.Core;

namespace Engine.UI.Sprites;

/// <summary>A signed distance in sprite units: negative inside the shape, positive outside.</summary>
public delegate float DistanceField(Vector2 p);

/// <summary>A picture made of filled shapes, each given as a distance field in sprite units
/// (origin bottom-left, y up), painted with smooth edges at whatever pixel size it is drawn.</summary>
public sealed class ShapeSource : SpriteSource
{
    private readonly List<Layer> _layers = new();

    public ShapeSource(Vector2 size) => Size = size;

    /// <summary>The sprite's size in units; painting maps it onto the requested pixels.</summary>
    public Vector2 Size { get; }

    public override bool IsResolutionIndependent => true;

    private readonly record struct Layer(DistanceField Shape, Color Color, float Softness, Vector2 Offset);

    /// <summary>Adds a crisp fill.</summary>
    public ShapeSource Fill(DistanceField shape, Color color)
    {
        _layers.Add(new Layer(shape, color, 0, Vector2.Zero));
        Version++;
        return this;
    }

    /// <summary>Adds a blurred fill (a soft shadow or glow) whose edge fades over <paramref name="softness"/> units.</summary>
    public ShapeSource Soft(DistanceField shape, Color color, float softness, Vector2 offset = default)
    {
        _layers.Add(new Layer(shape, color, MathF.Max(0.001f, softness), offset));
        Version++;
        return this;
    }

    public Sprite ToSprite(string name, Vector4 border = default) => new(name, Size, this, border);

    public override (int Width, int Height) NativePixels(int requestedWidth, int requestedHeight) => (requestedWidth, requestedHeight);

    public override void Rasterize(int width, int height, Span<byte> rgba)
    {
        float ux = Size.X / width, uy = Size.Y / height;
        float pixel = MathF.Max(ux, uy);
        for (int py = 0; py < height; py++)
        {
            float y = Size.Y - (py + 0.5f) * uy;
            for (int px = 0; px < width; px++)
            {
                var p = new Vector2((px + 0.5f) * ux, y);
                float r = 0, g = 0, b = 0, a = 0; // premultiplied
                foreach (var layer in _layers)
                {
                    float d = layer.Shape(p - layer.Offset);
                    float cover = layer.Softness > 0
                        ? 1f - SmoothStep(-layer.Softness, layer.Softness, d)
                        : Math.Clamp(0.5f - d / pixel, 0f, 1f);
                    if (cover <= 0) continue;
                    float la = layer.Color.A * cover;
                    r = layer.Color.R * la + r * (1 - la);
                    g = layer.Color.G * la + g * (1 - la);
                    b = layer.Color.B * la + b * (1 - la);
                    a = la + a * (1 - la);
                }
                int o = (py * width + px) * 4;
                if (a <= 0) { rgba[o] = 255; rgba[o + 1] = 255; rgba[o + 2] = 255; rgba[o + 3] = 0; continue; }
                rgba[o] = ToByte(r / a);
                rgba[o + 1] = ToByte(g / a);
                rgba[o + 2] = ToByte(b / a);
                rgba[o + 3] = ToByte(a);
            }
        }
    }

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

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
