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
