namespace Engine.UI.Sprites;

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
