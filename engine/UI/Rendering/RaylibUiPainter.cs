using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.UI.Rendering;

/// <summary>Draws the interface through Raylib's immediate batch: textured quads for sprites
/// and glyphs, scissor rectangles for clipping.</summary>
internal sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    private readonly SpriteTextures _textures = new();
    private readonly GlyphAtlases _atlases = new();
    private bool _scissor;
    private float _height;

    public float ScreenHeight => _height;

    public void BeginFrame()
    {
        _height = Raylib.GetScreenHeight();
        _textures.NextFrame();
    }

    public void EndFrame() => SetClip(null);

    public void SetClip(UiRect? screenRect)
    {
        if (screenRect == null && !_scissor) return;
        Rlgl.DrawRenderBatchActive();
        if (screenRect is { } r)
        {
            int x0 = (int)MathF.Floor(r.X), x1 = (int)MathF.Ceiling(r.XMax);
            int y0 = (int)MathF.Floor(_height - r.YMax), y1 = (int)MathF.Ceiling(_height - r.Y);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            _scissor = true;
        }
        else
        {
            Raylib.EndScissorMode();
            _scissor = false;
        }
    }

    private static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private Vector2 Flip(Vector2 p) => new(p.X, _height - p.Y);

    public void Sprite(Sprite? sprite, Vector2 rasterPixels, in Quad quad, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var tex = sprite == null ? _textures.White : _textures.Get(sprite, rasterPixels);
        var c = ToRaylib(color);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Upper-left, lower-left, lower-right, upper-right, as the batch expects on screen.
        Vertex(quad.B, uvMin.X, uvMax.Y);
        Vertex(quad.A, uvMin.X, uvMin.Y);
        Vertex(quad.D, uvMax.X, uvMin.Y);
        Vertex(quad.C, uvMax.X, uvMax.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, 1f - v);
        var s = Flip(p);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    public void SpriteTriangle(Sprite? sprite, Vector2 rasterPixels, Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2, Color color)
    {
        var tex = sprite == null ? _textures.White : _textures.Get(sprite, rasterPixels);
        // The batch draws counter-clockwise faces (as seen with y upward).
        float cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (cross < 0)
        {
            (p1, p2) = (p2, p1);
            (uv1, uv2) = (uv2, uv1);
        }
        var c = ToRaylib(color);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(p0, uv0.X, uv0.Y);
        Vertex(p1, uv1.X, uv1.Y);
        Vertex(p2, uv2.X, uv2.Y);
        Vertex(p2, uv2.X, uv2.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Glyph(FontFace face, int codepoint, float pixelSize, Vector2 origin, bool slant, Color color)
    {
        if (pixelSize < 1f) return;
        var atlas = _atlases.Get(face, pixelSize);
        var c = ToRaylib(color);
        var baseline = Flip(origin);
        if (atlas == null)
        {
            var font = Raylib.GetFontDefault();
            Raylib.DrawTextCodepoint(font, codepoint, new Vector2(baseline.X, baseline.Y - face.Ascender * pixelSize), pixelSize, c);
            return;
        }
        if (!atlas.Index.TryGetValue(codepoint, out int index)) index = atlas.Fallback;
        var f = atlas.Font;
        var rec = f.Recs[index];
        var info = f.Glyphs[index];
        float k = pixelSize / atlas.EmPixels;
        float pad = f.GlyphPadding;
        float x = baseline.X + (info.OffsetX - pad) * k;
        float y = baseline.Y + (info.OffsetY - atlas.AscentPixels - pad) * k;
        float w = (rec.Width + 2 * pad) * k, h = (rec.Height + 2 * pad) * k;
        if (MathF.Abs(k - 1f) < 0.02f && !slant)
        {
            // At the atlas's own size, whole pixels keep the glyph sharp.
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        float tw = f.Texture.Width, th = f.Texture.Height;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        float lean = slant ? h * 0.2f : 0f;
        // Lean from the baseline: the top moves right, the part below the baseline left.
        float above = baseline.Y - y;
        float topShift = slant ? lean * above / MathF.Max(1, h) : 0, bottomShift = slant ? -lean * (h - above) / MathF.Max(1, h) : 0;
        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x + topShift, y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x + bottomShift, y + h);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x + w + bottomShift, y + h);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x + w + topShift, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        _textures.Dispose();
        _atlases.Dispose();
    }
}
