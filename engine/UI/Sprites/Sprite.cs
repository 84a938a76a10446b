using System.Numerics;

namespace Engine.UI.Sprites;

/// <summary>A picture for images: its natural size in interface units, a nine-slice border
/// (left, bottom, right, top, in the same units) and where its pixels come from. Shape sprites
/// are painted again at the size they are drawn, so they stay crisp at any scale.</summary>
public sealed class Sprite
{
    public Sprite(string name, Vector2 size, SpriteSource source, Vector4 border = default)
    {
        if (size.X <= 0 || size.Y <= 0) throw new ArgumentOutOfRangeException(nameof(size), "A sprite needs a positive size.");
        Name = name;
        Size = size;
        Source = source;
        Border = border;
    }

    public string Name { get; }

    /// <summary>Natural width and height in interface units.</summary>
    public Vector2 Size { get; }

    /// <summary>Nine-slice border: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public SpriteSource Source { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public float Aspect => Size.X / Size.Y;

    /// <summary>A sprite from straight (not premultiplied) RGBA pixels, rows from the top.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba, Vector4 border = default) =>
        new(name, new Vector2(width, height), new PixelSource(width, height, rgba), border);

    public override string ToString() => Name;
}

/// <summary>Where a sprite's pixels come from.</summary>
public abstract class SpriteSource
{
    /// <summary>Grows when the pixels change, so drawn copies are refreshed.</summary>
    public int Version { get; protected set; }

    /// <summary>True when the pixels are painted at the size they are drawn.</summary>
    public abstract bool IsResolutionIndependent { get; }

    /// <summary>Paints the sprite into <paramref name="rgba"/> (straight alpha, rows from the top).</summary>
    public abstract void Rasterize(int width, int height, Span<byte> rgba);

    /// <summary>The pixel size at which a fixed source exists; resolution-independent sources return the request.</summary>
    public abstract (int Width, int Height) NativePixels(int requestedWidth, int requestedHeight);
}

/// <summary>Fixed pixels, drawn stretched.</summary>
public sealed class PixelSource : SpriteSource
{
    private readonly byte[] _rgba;

    public PixelSource(int width, int height, byte[] rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("The pixel buffer is smaller than the picture.", nameof(rgba));
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public override bool IsResolutionIndependent => false;

    public override void Rasterize(int width, int height, Span<byte> rgba) => _rgba.AsSpan(0, Width * Height * 4).CopyTo(rgba);

    public override (int Width, int Height) NativePixels(int requestedWidth, int requestedHeight) => (Width, Height);
}
