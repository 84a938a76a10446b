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
