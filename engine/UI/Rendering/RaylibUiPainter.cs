using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI.Sprites;
using Engine.UI.Text;
using Raylib_cs;
using static Engine.UI.Rendering.UiQuadBatch;
using Color = Engine.Core.Color;

namespace Engine.UI.Rendering;

/// <summary>Draws the interface with a vertex buffer of its own: the frame's quads (sprites,
/// plain colour and glyphs from the interface atlas) are written into one array, uploaded where
/// they changed since the last frame, and drawn with one call per run of one texture and one
/// clip (scissor) rectangle, at the end of the frame or when the atlas is about to drop its pages.</summary>
internal sealed unsafe class RaylibUiPainter : IUiPainter, IDeferredDraw, IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Indices are 16-bit: one draw reaches this many quads from the vertex the attributes start at.
    private const int ChunkQuads = 65536 / 4;

    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec2 position;
        layout(location = 1) in vec2 texCoord;
        layout(location = 2) in vec4 color;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = texCoord;
            fragColor = color;
            gl_Position = mvp * vec4(position, -0.5, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private readonly AtlasContent _content;
    private readonly UiQuadBatch _batch = new();
    private float _height;
    private Scissor? _clip;

    private bool _gpuTried;
    private Shader _shader;
    private int _mvpLocation = -1, _samplerLocation = -1;
    private uint _vao, _vbo, _ebo;
    private int _vboQuads;
    private int _boundChunk = -1;

    // The sprite region asked for last: the nine quads of a sliced image share it.
    private Sprite? _lastSprite;
    private Vector2 _lastPixels;
    private int _lastGeneration = -1, _lastVersion;
    private UiAtlas.Region _lastRegion;

    public RaylibUiPainter() => _content = new AtlasContent(FlushNow);

    public void BeginFrame()
    {
        _height = Raylib.GetScreenHeight();
        _clip = null;
        _batch.Begin();
    }

    /// <summary>Ends the frame's painting. In a recorded window frame the quads are drawn when
    /// the frame is played back, and their signature says whether anything changed.</summary>
    public void EndFrame()
    {
        if (Graphics.Backend is RaylibBackend backend)
        {
            Sign(backend);
            backend.Defer(this);
        }
        else Flush();
        _clip = null;
    }

    void IDeferredDraw.DrawDeferred() => Flush();

    private void Sign(RaylibBackend backend)
    {
        if (_batch.HasChanges)
        {
            backend.MarkChanged();
            return;
        }
        var signature = backend.Signature;
        signature.Add(_content.Generation);
        signature.Add(_height);
        foreach (ref readonly var run in _batch.PendingRuns)
        {
            signature.Add((int)run.Texture);
            signature.Add(run.First);
            signature.Add(run.Count);
            if (run.Clip is { } c)
            {
                signature.Add(c.X);
                signature.Add(c.Y);
                signature.Add(c.Width);
                signature.Add(c.Height);
            }
            else signature.Add(-1);
        }
    }

    /// <summary>Draws what is queued before the atlas changes under it, at once.</summary>
    private void FlushNow()
    {
        (Graphics.Backend as RaylibBackend)?.DrawNow();
        Flush();
    }

    public void SetClip(UiRect? screenRect)
    {
        if (screenRect is { } r)
        {
            int x0 = (int)MathF.Floor(r.X), x1 = (int)MathF.Ceiling(r.XMax);
            int y0 = (int)MathF.Floor(_height - r.YMax), y1 = (int)MathF.Ceiling(_height - r.Y);
            _clip = new Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        else _clip = null;
        _batch.SetClip(_clip);
    }

    private static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }

    private UiAtlas.Region RegionOf(Sprite? sprite, Vector2 rasterPixels)
    {
        if (sprite == null) return _content.White;
        int version = sprite.Source.Version;
        if (sprite == _lastSprite && rasterPixels == _lastPixels && version == _lastVersion && _content.Generation == _lastGeneration)
            return _lastRegion;
        var region = _content.Sprite(sprite, rasterPixels);
        _lastSprite = sprite;
        _lastPixels = rasterPixels;
        _lastVersion = version;
        _lastGeneration = _content.Generation;
        _lastRegion = region;
        return region;
    }

    // Sprite coordinates (v upward over the sprite) to atlas coordinates (v downward over the
    // page), and screen points (y upward) to window points (y downward).
    private Vertex Corner(in UiAtlas.Region r, Vector2 p, float u, float v, uint rgba) =>
        new(p.X, _height - p.Y, r.U0 + (r.U1 - r.U0) * u, r.V0 + (r.V1 - r.V0) * (1f - v), rgba);

    public void Sprite(Sprite? sprite, Vector2 rasterPixels, in Quad quad, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        uint rgba = Pack(color);
        if (rgba >> 24 == 0) return;
        var region = RegionOf(sprite, rasterPixels);
        Corners q;
        // Upper-left, lower-left, lower-right, upper-right, as seen on screen.
        q.V0 = Corner(region, quad.B, uvMin.X, uvMax.Y, rgba);
        q.V1 = Corner(region, quad.A, uvMin.X, uvMin.Y, rgba);
        q.V2 = Corner(region, quad.D, uvMax.X, uvMin.Y, rgba);
        q.V3 = Corner(region, quad.C, uvMax.X, uvMax.Y, rgba);
        _batch.Add(region.Texture.Id, q);
    }

    public void SpriteTriangle(Sprite? sprite, Vector2 rasterPixels, Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2, Color color)
    {
        uint rgba = Pack(color);
        if (rgba >> 24 == 0) return;
        var region = RegionOf(sprite, rasterPixels);
        // Counter-clockwise as seen with y upward, like every other face of the interface.
        float cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
        if (cross < 0)
        {
            (p1, p2) = (p2, p1);
            (uv1, uv2) = (uv2, uv1);
        }
        Corners q;
        q.V0 = Corner(region, p0, uv0.X, uv0.Y, rgba);
        q.V1 = Corner(region, p1, uv1.X, uv1.Y, rgba);
        q.V2 = Corner(region, p2, uv2.X, uv2.Y, rgba);
        q.V3 = q.V2;
        _batch.Add(region.Texture.Id, q);
    }

    public void Glyph(FontFace face, int codepoint, float pixelSize, Vector2 origin, bool slant, Color color)
    {
        if (pixelSize < 1f) return;
        uint rgba = Pack(color);
        float bx = origin.X, by = _height - origin.Y;
        var found = _content.Glyph(face, codepoint, pixelSize);
        if (found == null)
        {
            BuiltInGlyph(codepoint, new Vector2(bx, by - face.Ascender * pixelSize), pixelSize, rgba);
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
        float u1 = r.U1, v1 = r.V1;
        if (!slant)
        {
            // The glyph's box in whole atlas pixels, as it was packed.
            const float page = UiAtlas.PageSize;
            u1 = (r.U0 * page + g.Width) / page;
            v1 = (r.V0 * page + g.Height) / page;
        }
        Corners q;
        q.V0 = new Vertex(x + topShift, y, r.U0, r.V0, rgba);
        q.V1 = new Vertex(x + bottomShift, y + h, r.U0, v1, rgba);
        q.V2 = new Vertex(x + w + bottomShift, y + h, u1, v1, rgba);
        q.V3 = new Vertex(x + w + topShift, y, u1, r.V0, rgba);
        _batch.Add(r.Texture.Id, q);
    }

    // No font file: the window's built-in font, placed as Raylib places its glyphs.
    private void BuiltInGlyph(int codepoint, Vector2 position, float size, uint rgba)
    {
        var font = Raylib.GetFontDefault();
        if (font.Texture.Id == 0 || font.BaseSize <= 0) return;
        int index = Raylib.GetGlyphIndex(font, codepoint);
        float k = size / font.BaseSize;
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        float pad = font.GlyphPadding;
        float x = position.X + (info.OffsetX - pad) * k, y = position.Y + (info.OffsetY - pad) * k;
        float w = (rec.Width + 2 * pad) * k, h = (rec.Height + 2 * pad) * k;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
        float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        Corners q;
        q.V0 = new Vertex(x, y, u0, v0, rgba);
        q.V1 = new Vertex(x, y + h, u0, v1, rgba);
        q.V2 = new Vertex(x + w, y + h, u1, v1, rgba);
        q.V3 = new Vertex(x + w, y, u1, v0, rgba);
        _batch.Add(font.Texture.Id, q);
    }

    // ---- drawing ----

    /// <summary>Uploads what changed and draws the runs queued since the last flush.</summary>
    private void Flush()
    {
        var runs = _batch.PendingRuns;
        if (runs.IsEmpty) return;
        if (!EnsureGpu())
        {
            _batch.MarkSent();
            return;
        }
        if (_batch.Capacity > _vboQuads) GrowBuffer();
        if (_batch.TakeChanged(out int first, out int count))
        {
            fixed (Corners* p = _batch.Quads)
                Rlgl.UpdateVertexBuffer(_vbo, p + first, count * QuadBytes, first * QuadBytes);
        }

        // Whatever went through Raylib's own batch before comes first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Mirrored widgets turn their faces away; the interface shows both sides.
        Rlgl.DisableBackfaceCulling();
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Bind(mvp);
        Rlgl.ActiveTextureSlot(0);

        Scissor? scissor = null;
        uint texture = 0;
        foreach (ref readonly var run in runs)
        {
            if (run.Clip != scissor)
            {
                if (run.Clip is { } c) Raylib.BeginScissorMode(c.X, c.Y, c.Width, c.Height);
                else Raylib.EndScissorMode();
                scissor = run.Clip;
                Bind(mvp);
                texture = 0;
            }
            if (run.Texture != texture)
            {
                Rlgl.EnableTexture(run.Texture);
                texture = run.Texture;
            }
            int q = run.First, end = run.First + run.Count;
            while (q < end)
            {
                int chunk = q / ChunkQuads;
                int stop = Math.Min(end, (chunk + 1) * ChunkQuads);
                if (chunk != _boundChunk) PointAttributes(chunk);
                Rlgl.DrawVertexArrayElements((q - chunk * ChunkQuads) * 6, (stop - q) * 6, null);
                q = stop;
            }
        }
        if (scissor != null) Raylib.EndScissorMode();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        _batch.MarkSent();
    }

    private void Bind(Matrix4x4 mvp)
    {
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvpLocation, mvp);
        int unit = 0;
        Rlgl.SetUniform(_samplerLocation, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao);
    }

    // The vertex attributes start at the chunk's first vertex, so 16-bit indices reach all of it.
    private void PointAttributes(int chunk)
    {
        int stride = VertexBytes, start = chunk * ChunkQuads * QuadBytes;
        Rlgl.EnableVertexBuffer(_vbo);
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, stride, start);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, start + 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, GlUnsignedByte, true, stride, start + 16);
        Rlgl.EnableVertexAttribute(2);
        _boundChunk = chunk;
    }

    private bool EnsureGpu()
    {
        if (_gpuTried) return _vao != 0;
        _gpuTried = true;
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            AppLog.Error("The interface's shader could not be built: the interface is not drawn.");
            return false;
        }
        _mvpLocation = Raylib.GetShaderLocation(_shader, "mvp");
        _samplerLocation = Raylib.GetShaderLocation(_shader, "texture0");
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0)
        {
            AppLog.Error("The interface's vertex array could not be made: the interface is not drawn.");
            return false;
        }
        Rlgl.EnableVertexArray(_vao);
        // Every quad is the triangles 0-1-2 and 0-2-3 of its corners.
        var indices = new ushort[ChunkQuads * 6];
        for (int i = 0; i < ChunkQuads; i++)
        {
            int v = i * 4, k = i * 6;
            indices[k] = (ushort)v;
            indices[k + 1] = (ushort)(v + 1);
            indices[k + 2] = (ushort)(v + 2);
            indices[k + 3] = (ushort)v;
            indices[k + 4] = (ushort)(v + 2);
            indices[k + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return true;
    }

    private void GrowBuffer()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vboQuads = _batch.Capacity;
        _vbo = Rlgl.LoadVertexBuffer(null, _vboQuads * QuadBytes, true);
        _boundChunk = -1;
        _batch.Invalidate();
    }

    public void Dispose()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_shader);
        _vao = _vbo = _ebo = 0;
        _content.Dispose();
    }
}
