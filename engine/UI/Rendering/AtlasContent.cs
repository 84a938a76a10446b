using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Platform;
using Engine.UI.Sprites;
using Engine.UI.Text;
using Raylib_cs;

namespace Engine.UI.Rendering;

/// <summary>The atlas regions of sprites and glyphs, painted on first use. Shape sprites are
/// painted at the pixel size they are drawn at (in steps of about an eighth, so an animation
/// reuses a few sizes); glyphs are rasterised from the font file at the drawn pixel size.</summary>
internal sealed unsafe class AtlasContent : IDisposable
{
    private readonly UiAtlas _atlas;
    private readonly Dictionary<(Sprite Sprite, int W, int H), SpriteEntry> _sprites = new();
    private readonly Dictionary<(FontFace Face, int Size, int Codepoint), GlyphEntry> _glyphs = new();
    private readonly Dictionary<FontFace, byte[]?> _fontFiles = new();
    private UiAtlas.Region _white;
    private int _generation = -1;

    public const int MaxSide = 1024;

    /// <param name="clearing">Called before a full atlas drops its pages (see <see cref="UiAtlas"/>).</param>
    public AtlasContent(Action? clearing = null) => _atlas = new UiAtlas(clearing);

    /// <summary>Grows whenever the atlas was cleared: regions handed out before are stale.</summary>
    public int Generation => _atlas.Generation;

    private struct SpriteEntry
    {
        public UiAtlas.Region Region;
        public int Version;
    }

    /// <summary>A rasterised glyph: its region and where its box sits against the pen, in atlas pixels.</summary>
    public struct GlyphEntry
    {
        public UiAtlas.Region Region;
        public bool Empty;
        public float OffsetX, OffsetY, Width, Height;
        public float EmPixels, AscentPixels;
    }

    private void CheckGeneration()
    {
        if (_generation == _atlas.Generation) return;
        _generation = _atlas.Generation;
        _sprites.Clear();
        _glyphs.Clear();
        Span<byte> white = stackalloc byte[4 * 4 * 4];
        white.Fill(255);
        _white = _atlas.Add(white, 4, 4);
    }

    /// <summary>A solid white region for plain colour.</summary>
    public UiAtlas.Region White
    {
        get
        {
            CheckGeneration();
            return _white;
        }
    }

    /// <summary>Rounds a pixel size up to its step.</summary>
    internal static int Quantize(float pixels)
    {
        int p = Math.Clamp((int)MathF.Ceiling(pixels), 1, MaxSide);
        if (p <= 24) return p;
        int step = 1 << Math.Max(0, (int)MathF.Log2(p) - 3);
        return Math.Min(MaxSide, (p + step - 1) / step * step);
    }

    public UiAtlas.Region Sprite(Sprite sprite, Vector2 rasterPixels)
    {
        CheckGeneration();
        int w, h;
        var source = sprite.Source;
        if (source.IsResolutionIndependent)
        {
            // Keep the sprite's proportions; the larger side decides the step.
            float aspect = sprite.Size.X / sprite.Size.Y;
            float major = MathF.Max(rasterPixels.X, rasterPixels.Y * aspect);
            w = Quantize(major);
            h = Math.Clamp((int)MathF.Ceiling(w / aspect), 1, MaxSide);
        }
        else (w, h) = source.NativePixels(0, 0);
        var key = (sprite, w, h);
        if (_sprites.TryGetValue(key, out var entry) && entry.Version == source.Version) return entry.Region;
        var pixels = new byte[w * h * 4];
        source.Rasterize(w, h, pixels);
        int fit = UiAtlas.PageSize - 8;
        if (w > fit || h > fit)
        {
            // A picture larger than a page is drawn from a smaller copy.
            float k = MathF.Min((float)fit / w, (float)fit / h);
            int sw = Math.Max(1, (int)(w * k)), sh = Math.Max(1, (int)(h * k));
            pixels = Shrink(pixels, w, h, sw, sh);
            w = sw;
            h = sh;
        }
        entry = new SpriteEntry { Region = _atlas.Add(pixels, w, h), Version = source.Version };
        // A full atlas was cleared to make room: the new region stands, the older ones are gone.
        if (_generation != _atlas.Generation) CheckGeneration();
        _sprites[key] = entry;
        return entry.Region;
    }

    private static byte[] Shrink(byte[] src, int w, int h, int sw, int sh)
    {
        var dst = new byte[sw * sh * 4];
        for (int y = 0; y < sh; y++)
        {
            int sy = y * h / sh;
            for (int x = 0; x < sw; x++)
            {
                int sx = x * w / sw;
                Buffer.BlockCopy(src, (sy * w + sx) * 4, dst, (y * sw + x) * 4, 4);
            }
        }
        return dst;
    }

    /// <summary>The atlas line height in pixels for an em of <paramref name="emPixels"/>.</summary>
    private static int RasterSize(FontFace face, float emPixels)
    {
        float extent = face.Ascender - face.Descender;
        int size = Math.Max(4, (int)MathF.Round(emPixels * extent));
        if (size > 160) size = (size + 7) / 8 * 8;
        return Math.Min(size, 640);
    }

    /// <summary>The glyph of <paramref name="codepoint"/> at an em of <paramref name="emPixels"/>, or null without a font file.</summary>
    public GlyphEntry? Glyph(FontFace face, int codepoint, float emPixels)
    {
        CheckGeneration();
        int size = RasterSize(face, emPixels);
        var key = (face, size, codepoint);
        if (_glyphs.TryGetValue(key, out var entry)) return entry;
        byte[]? file = FontFile(face);
        if (file == null) return null;
        entry = Rasterize(face, file, size, face.HasGlyph(codepoint) ? codepoint : '?');
        if (_generation != _atlas.Generation) CheckGeneration();
        _glyphs[key] = entry;
        return entry;
    }

    private byte[]? FontFile(FontFace face)
    {
        if (_fontFiles.TryGetValue(face, out var data)) return data;
        try { data = face.FilePath == null ? null : File.ReadAllBytes(face.FilePath); }
        catch (IOException ex)
        {
            AppLog.Warning($"The font '{face.FilePath}' could not be read for drawing ({ex.Message}).");
            data = null;
        }
        _fontFiles[face] = data;
        return data;
    }

    private GlyphEntry Rasterize(FontFace face, byte[] file, int size, int codepoint)
    {
        float extent = face.Ascender - face.Descender;
        var entry = new GlyphEntry { EmPixels = size / extent };
        entry.AscentPixels = face.Ascender * entry.EmPixels;
        int cp = codepoint;
        GlyphInfo* info;
        fixed (byte* data = file)
            info = Raylib.LoadFontData(data, file.Length, size, &cp, 1, FontType.Default);
        if (info == null)
        {
            entry.Empty = true;
            return entry;
        }
        try
        {
            var img = info[0].Image;
            entry.OffsetX = info[0].OffsetX;
            entry.OffsetY = info[0].OffsetY;
            entry.Width = img.Width;
            entry.Height = img.Height;
            if (img.Width <= 0 || img.Height <= 0 || img.Data == null)
            {
                entry.Empty = true;
                return entry;
            }
            // The rasteriser gives coverage; the atlas holds white with that coverage as alpha.
            var rgba = new byte[img.Width * img.Height * 4];
            var gray = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height);
            for (int i = 0; i < gray.Length; i++)
            {
                rgba[4 * i] = 255;
                rgba[4 * i + 1] = 255;
                rgba[4 * i + 2] = 255;
                rgba[4 * i + 3] = gray[i];
            }
            entry.Region = _atlas.Add(rgba, img.Width, img.Height);
            return entry;
        }
        finally { Raylib.UnloadFontData(info, 1); }
    }

    public void Dispose() => _atlas.Dispose();
}
