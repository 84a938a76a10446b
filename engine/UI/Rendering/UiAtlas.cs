using Raylib_cs;

namespace Engine.UI.Rendering;

/// <summary>Texture pages that hold every picture the interface draws (painted sprites and
/// glyphs), packed in shelves, so that a whole canvas goes out in very few draw calls. Each
/// region is framed by a copy of its edge pixels, so smooth sampling does not bleed in from
/// its neighbours. When the pages are full they are cleared and filled again as needed.</summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int PageSize = 2048;
    public const int MaxPages = 4;
    private const int Pad = 2;

    private readonly List<Page> _pages = new();
    private readonly Action? _clearing;

    /// <param name="clearing">Called before the pages are dropped, so that what was queued with
    /// them is drawn while they still exist.</param>
    public UiAtlas(Action? clearing = null) => _clearing = clearing;

    private sealed class Page
    {
        public Texture2D Texture;
        public int X, Y, ShelfHeight;
    }

    /// <summary>Where a picture lies: its page texture and its corners in texture coordinates (v downward).</summary>
    public readonly record struct Region(Texture2D Texture, float U0, float V0, float U1, float V1);

    /// <summary>Grows when the pages were cleared; regions handed out before are then stale.</summary>
    public int Generation { get; private set; }

    /// <summary>Packs <paramref name="w"/> x <paramref name="h"/> straight-alpha RGBA pixels (rows from the top).</summary>
    public Region Add(ReadOnlySpan<byte> rgba, int w, int h)
    {
        int pw = w + 2 * Pad, ph = h + 2 * Pad;
        if (pw > PageSize || ph > PageSize) throw new ArgumentException($"A {w} x {h} picture does not fit an atlas page.");
        var page = Place(pw, ph, out int x, out int y);
        var framed = new byte[pw * ph * 4];
        for (int row = 0; row < ph; row++)
        {
            int sy = Math.Clamp(row - Pad, 0, h - 1);
            for (int col = 0; col < pw; col++)
            {
                int sx = Math.Clamp(col - Pad, 0, w - 1);
                int s = (sy * w + sx) * 4, d = (row * pw + col) * 4;
                framed[d] = rgba[s];
                framed[d + 1] = rgba[s + 1];
                framed[d + 2] = rgba[s + 2];
                framed[d + 3] = rgba[s + 3];
            }
        }
        fixed (byte* p = framed)
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, pw, ph), p);
        const float inv = 1f / PageSize;
        return new Region(page.Texture, (x + Pad) * inv, (y + Pad) * inv, (x + Pad + w) * inv, (y + Pad + h) * inv);
    }

    private Page Place(int w, int h, out int x, out int y)
    {
        foreach (var page in _pages)
            if (TryPlace(page, w, h, out x, out y)) return page;
        if (_pages.Count >= MaxPages) Clear();
        var fresh = new Page { Texture = NewPage() };
        _pages.Add(fresh);
        TryPlace(fresh, w, h, out x, out y);
        return fresh;
    }

    private static bool TryPlace(Page page, int w, int h, out int x, out int y)
    {
        if (page.X + w > PageSize)
        {
            page.Y += page.ShelfHeight;
            page.X = 0;
            page.ShelfHeight = 0;
        }
        x = page.X;
        y = page.Y;
        if (page.Y + h > PageSize) return false;
        page.X += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        return true;
    }

    private static Texture2D NewPage()
    {
        var image = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(255, 255, 255, 0));
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Forgets every region (the pages' pixels are written over from now on).</summary>
    public void Clear()
    {
        _clearing?.Invoke();
        Rlgl.DrawRenderBatchActive();
        foreach (var page in _pages) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
        Generation++;
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
    }
}
