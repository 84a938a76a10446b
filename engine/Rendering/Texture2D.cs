using Engine.Core;

namespace Engine.Rendering;

/// <summary>A texture with its pixels kept in memory (RGBA, 8 bits a channel, rows from the
/// bottom up so that texture coordinate (0, 0) is pixel (0, 0)). Changes reach the GPU when
/// applied; only the changed region is sent.</summary>
public sealed class Texture2D : Texture
{
    private int _dirtyMinX = int.MaxValue, _dirtyMinY = int.MaxValue, _dirtyMaxX = -1, _dirtyMaxY = -1;

    public Texture2D(int width, int height, string name = "texture") : base(width, height, name)
    {
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Raw RGBA bytes, row by row from the bottom. Call <see cref="Apply()"/> or
    /// <see cref="ApplyRegion"/> after writing.</summary>
    public byte[] Pixels { get; }

    /// <summary>Grows whenever applied pixels change.</summary>
    public int Version { get; private set; }

    internal bool HasDirtyRegion => _dirtyMaxX >= _dirtyMinX;

    /// <summary>The region changed since the GPU copy was last updated (x, y, width, height).</summary>
    internal (int X, int Y, int Width, int Height) DirtyRegion =>
        HasDirtyRegion ? (_dirtyMinX, _dirtyMinY, _dirtyMaxX - _dirtyMinX + 1, _dirtyMaxY - _dirtyMinY + 1) : (0, 0, 0, 0);

    internal void ClearDirty()
    {
        _dirtyMinX = _dirtyMinY = int.MaxValue;
        _dirtyMaxX = _dirtyMaxY = -1;
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>The colour at texture coordinates, nearest texel, clamped at the edges.</summary>
    public Color GetPixelAt(float u, float v) =>
        GetPixel(Math.Clamp((int)(u * Width), 0, Width - 1), Math.Clamp((int)(v * Height), 0, Height - 1));

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        var (r, g, b, a) = color.ToBytes();
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
        Apply();
    }

    /// <summary>Marks every pixel changed.</summary>
    public void Apply() => ApplyRegion(0, 0, Width, Height);

    /// <summary>Marks a rectangle of pixels changed; it is clipped to the texture.</summary>
    public void ApplyRegion(int x, int y, int width, int height)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width - 1, x + width - 1), y1 = Math.Min(Height - 1, y + height - 1);
        if (x1 < x0 || y1 < y0) return;
        _dirtyMinX = Math.Min(_dirtyMinX, x0);
        _dirtyMinY = Math.Min(_dirtyMinY, y0);
        _dirtyMaxX = Math.Max(_dirtyMaxX, x1);
        _dirtyMaxY = Math.Max(_dirtyMaxY, y1);
        Version++;
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(Color color, int size = 4, string name = "solid")
    {
        var t = new Texture2D(size, size, name);
        t.Fill(color);
        return t;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}.");
        return (y * Width + x) * 4;
    }
}
