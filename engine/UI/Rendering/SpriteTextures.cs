/*
 * Caches one GPU texture per sprite and pixel size, all on one frame counter. Get picks the size,
 * returns the cached texture if the source's Version still matches, and otherwise rasterizes into
 * a byte array and passes it to Upload. NextFrame advances the counter that Get stamps on entries
 * and evicts by it, so it has to run once a frame. Dispose unloads whatever is left.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.UI.Rendering;

/// <summary>Sprites uploaded as textures. Shape sprites are painted at the pixel size they are
/// drawn at (in steps of about an eighth, so an animation reuses a few sizes); pixel sprites
/// are uploaded once per change. Textures unused for a while are let go.</summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<(Sprite Sprite, int W, int H), Entry> _entries = new();
    private readonly List<(Sprite, int, int)> _evict = new();
    private Texture2D _white;
    private long _frame;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    public const int MaxSide = 2048;

    public Texture2D White
    {
        get
        {
            if (_white.Id == 0) _white = Upload(new byte[] { 255, 255, 255, 255 }, 1, 1);
            return _white;
        }
    }

    public void NextFrame()
    {
        _frame++;
        // Sweeps run only on every 120th frame and only with 384 or more entries; smaller caches
        // keep even long-idle textures.
        if (_entries.Count < 384 || _frame % 120 != 0) return;
        _evict.Clear();
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > 600) _evict.Add(key);
        foreach (var key in _evict)
        {
            Raylib.UnloadTexture(_entries[key].Texture);
            _entries.Remove(key);
        }
    }

    /// <summary>Rounds a pixel size up to its step.</summary>
    internal static int Quantize(float pixels)
    {
        int p = Math.Clamp((int)MathF.Ceiling(pixels), 1, MaxSide);
        if (p <= 24) return p;
        // The step is an eighth of the power of two at or below p: 100 lies above 64, so the step
        // is 8 and the result 104.
        int step = 1 << Math.Max(0, (int)MathF.Log2(p) - 3);
        return Math.Min(MaxSide, (p + step - 1) / step * step);
    }

    public Texture2D Get(Sprite sprite, Vector2 rasterPixels)
    {
        int w, h;
        var source = sprite.Source;
        if (source.IsResolutionIndependent)
        {
            // Keep the sprite's proportions; the larger side decides the step.
            float aspect = sprite.Size.X / sprite.Size.Y;
            // Width that covers the request both ways: a 64 x 32 sprite asked for at 50 x 40 needs
            // max(50, 40 * 2) = 80, which gives 80 x 40.
            float major = MathF.Max(rasterPixels.X, rasterPixels.Y * aspect);
            w = Quantize(major);
            h = Math.Clamp((int)MathF.Ceiling(w / aspect), 1, MaxSide);
        }
        else (w, h) = source.NativePixels(0, 0);
        var key = (sprite, w, h);
        if (_entries.TryGetValue(key, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == source.Version) return entry.Texture;
            // The pixels changed: the old texture is freed here, and the same entry is refilled
            // below.
            Raylib.UnloadTexture(entry.Texture);
        }
        else
        {
            entry = new Entry();
            _entries[key] = entry;
        }
        var pixels = new byte[w * h * 4];
        source.Rasterize(w, h, pixels);
        entry.Texture = Upload(pixels, w, h);
        entry.Version = source.Version;
        entry.LastUsed = _frame;
        return entry.Texture;
    }

    private static unsafe Texture2D Upload(byte[] pixels, int w, int h)
    {
        // Pinning keeps the collector from moving the array while native code reads it through the
        // raw pointer; the pixels are on the GPU before the handle is freed.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var image = new Raylib_cs.Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = w,
                Height = h,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
        finally { handle.Free(); }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _white = default;
    }
}
