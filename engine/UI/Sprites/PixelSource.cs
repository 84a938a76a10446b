/*
 * Serves a caller's RGBA array as a sprite source of one fixed size, whatever size is requested.
 */
namespace Engine.UI.Sprites;

/// <summary>Fixed pixels, drawn stretched.</summary>
public sealed class PixelSource : SpriteSource
{
    private readonly byte[] _rgba;

    public PixelSource(int width, int height, byte[] rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("The pixel buffer is smaller than the picture.", nameof(rgba));
        Width = width;
        Height = height;
        // Kept by reference, so the caller's later writes to the array reach the next Rasterize.
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public override bool IsResolutionIndependent => false;

    /// <summary>
    /// Ignores the requested size; the target must hold Width * Height * 4 bytes, or CopyTo throws.
    /// </summary>
    public override void Rasterize(int width, int height, Span<byte> rgba) => _rgba.AsSpan(0, Width * Height * 4).CopyTo(rgba);

    public override (int Width, int Height) NativePixels(int requestedWidth, int requestedHeight) => (Width, Height);
}
