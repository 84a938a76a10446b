using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.UI.Rendering;

/// <summary>Draws the interface through Raylib's batch: textured quads from the interface
/// atlas for sprites, plain colour and glyphs, so consecutive quads share one draw call;
/// scissor rectangles for clipping.</summary>
internal sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    private readonly AtlasContent _content = new();
    private bool _scissor;
    private float _height;
    private uint _texture;
    private bool _open;

    public void BeginFrame()
    {
        _height = Raylib.GetScreenHeight();
        _texture = 0;
    }

    public void EndFrame()
    {
        SetClip(null);
        Close();
        Rlgl.SetTexture(0);
        _texture = 0;
    }

    // Quads of one texture stay in one open batch run; it is closed before the texture or the clip changes.
    private void Close()
    {
        if (!_open) return;
        Rlgl.End();
        _open = false;
    }

    public void SetClip(UiRect? screenRect)
    {
        if (screenRect == null && !_scissor) return;
        Close();
        Rlgl.DrawRenderBatchActive();
        _texture = 0;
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

    // A batch that fills up is drawn and starts over with the default texture: the texture is
    // then set again.
    private void Use(in UiAtlas.Region region)
    {
        uint id = region.Texture.Id;
        if (Rlgl.CheckRenderBatchLimit(4)) _texture = 0;
        if (id != _texture)
        {
            Close();
            Rlgl.SetTexture(id);
            _texture = id;
        }
        if (_open) return;
        Rlgl.Begin(DrawMode.Quads);
        _open = true;
    }

    private UiAtlas.Region RegionOf(Sprite? sprite, Vector2 rasterPixels) =>
        sprite == null ? _content.White : _content.Sprite(sprite, rasterPixels);

    public void Sprite(Sprite? sprite, Vector2 rasterPixels, in Quad quad, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var region = RegionOf(sprite, rasterPixels);
        var c = ToRaylib(color);
        if (quad.A.X == quad.B.X && quad.C.X == quad.D.X && quad.A.Y == quad.D.Y && quad.B.Y == quad.C.Y && quad.C.X > quad.A.X && quad.B.Y > quad.A.Y)
        {
            // An upright rectangle goes out in one call; the batch keeps runs of one texture together.
            const float page = UiAtlas.PageSize;
            float u0 = region.U0 + (region.U1 - region.U0) * uvMin.X, u1 = region.U0 + (region.U1 - region.U0) * uvMax.X;
            float v0 = region.V0 + (region.V1 - region.V0) * (1f - uvMax.Y), v1 = region.V0 + (region.V1 - region.V0) * (1f - uvMin.Y);
            Close();
            _texture = 0;
            Raylib.DrawTexturePro(region.Texture, new Rectangle(u0 * page, v0 * page, (u1 - u0) * page, (v1 - v0) * page),
                new Rectangle(quad.A.X, _height - quad.B.Y, quad.C.X - quad.A.X, quad.B.Y - quad.A.Y), Vector2.Zero, 0f, c);
            return;
        }
        Use(region);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Upper-left, lower-left, lower-right, upper-right, as the batch expects on screen.
        Vertex(region, quad.B, uvMin.X, uvMax.Y);
        Vertex(region, quad.A, uvMin.X, uvMin.Y);
        Vertex(region, quad.D, uvMax.X, uvMin.Y);
        Vertex(region, quad.C, uvMax.X, uvMax.Y);
    }

    // Sprite coordinates (v upward over the sprite) to atlas coordinates (v downward over the page).
    private void Vertex(in UiAtlas.Region r, Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(r.U0 + (r.U1 - r.U0) * u, r.V0 + (r.V1 - r.V0) * (1f - v));
        Rlgl.Vertex2f(p.X, _height - p.Y);
    }

    public void SpriteTriangle(Sprite? sprite, Vector2 rasterPixels, Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2, Color color)
    {
        var region = RegionOf(sprite, rasterPixels);
        // The batch draws counter-clockwise faces (as seen with y upward).
        float cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (cross < 0)
        {
            (p1, p2) = (p2, p1);
            (uv1, uv2) = (uv2, uv1);
        }
        Use(region);
        var c = ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(region, p0, uv0.X, uv0.Y);
        Vertex(region, p1, uv1.X, uv1.Y);
        Vertex(region, p2, uv2.X, uv2.Y);
        Vertex(region, p2, uv2.X, uv2.Y);
    }

    public void Glyph(FontFace face, int codepoint, float pixelSize, Vector2 origin, bool slant, Color color)
    {
        if (pixelSize < 1f) return;
        var c = ToRaylib(color);
        float bx = origin.X, by = _height - origin.Y;
        var found = _content.Glyph(face, codepoint, pixelSize);
        if (found == null)
        {
            // No font file: the window's built-in font.
            Close();
            _texture = 0;
            Raylib.DrawTextCodepoint(Raylib.GetFontDefault(), codepoint, new Vector2(bx, by - face.Ascender * pixelSize), pixelSize, c);
            return;
        }
        var g = found.Value;
        if (g.Empty) return;
        float k = pixelSize / g.EmPixels;
        float x = bx + g.OffsetX * k;
        float y = by + (g.OffsetY - g.AscentPixels) * k;
        float w = g.Width * k, h = g.Height * k;
        if (MathF.Abs(k - 1f) < 0.02f && !slant)
        {
            // At the raster's own size, whole pixels keep the glyph sharp.
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        // Italics lean from the baseline: the top moves right, the part below the baseline left.
        float lean = slant ? h * 0.2f : 0f;
        float above = by - y;
        float topShift = slant ? lean * above / MathF.Max(1, h) : 0, bottomShift = slant ? -lean * (h - above) / MathF.Max(1, h) : 0;
        var r = g.Region;
        if (!slant)
        {
            const float page = UiAtlas.PageSize;
            Close();
            _texture = 0;
            Raylib.DrawTexturePro(r.Texture, new Rectangle(r.U0 * page, r.V0 * page, g.Width, g.Height), new Rectangle(x, y, w, h), Vector2.Zero, 0f, c);
            return;
        }
        Use(r);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(r.U0, r.V0); Rlgl.Vertex2f(x + topShift, y);
        Rlgl.TexCoord2f(r.U0, r.V1); Rlgl.Vertex2f(x + bottomShift, y + h);
        Rlgl.TexCoord2f(r.U1, r.V1); Rlgl.Vertex2f(x + w + bottomShift, y + h);
        Rlgl.TexCoord2f(r.U1, r.V0); Rlgl.Vertex2f(x + w + topShift, y);
    }

    public void Dispose() => _content.Dispose();
}
