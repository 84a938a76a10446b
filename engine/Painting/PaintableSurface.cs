using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Painting;

/// <summary>A texture painted onto the mesh of the object's renderer. It is cleared to a base
/// texture and tint; brushes then paint into it at texture coordinates, only the changed region
/// is sent to the GPU, and <see cref="PaintedShare"/> tells how much of the mesh's surface has
/// been painted. Works without a window (the painting is kept in memory).</summary>
public sealed class PaintableSurface : Behaviour
{
    /// <summary>A texel counts as painted once it has taken this much paint (of 255).</summary>
    public const byte PaintedThreshold = 128;

    private Texture2D? _texture;
    private byte[] _paint = Array.Empty<byte>();
    private UvCoverage? _coverage;
    private int _painted;
    private Texture? _baseTexture;
    private Color _tint = Color.White;
    private MeshRenderer? _renderer;

    /// <summary>Texels along each side of the painted texture.</summary>
    public int Resolution { get; set; } = 256;

    /// <summary>The material slot that shows the painted texture ("_MainTex" unless set).</summary>
    public string TextureProperty { get; set; } = "_MainTex";

    /// <summary>The painted texture (made on first use).</summary>
    public Texture2D Texture => _texture ??= MakeTexture();

    /// <summary>Share of the mesh's surface painted, 0 to 1.</summary>
    public float PaintedShare
    {
        get
        {
            var coverage = Coverage();
            return coverage == null || coverage.InsideCount == 0 ? 0f : _painted / (float)coverage.InsideCount;
        }
    }

    public MeshRenderer? Renderer => _renderer is { IsDestroyed: false } ? _renderer : _renderer = GetComponent<MeshRenderer>();

    protected override void Awake() => Refresh();

    /// <summary>Clears every texel to the base texture (the material's when null) times the tint; nothing counts as painted any more.</summary>
    public void Clear(Texture? baseTexture, Color tint)
    {
        _baseTexture = baseTexture ?? Renderer?.SharedMaterial?.MainTexture;
        _tint = tint;
        var t = Texture;
        int n = t.Width;
        var source = _baseTexture as Texture2D;
        var px = t.Pixels;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var c = source != null ? source.GetPixelAt((x + 0.5f) / n, (y + 0.5f) / n) * tint : tint;
                var (r, g, b, a) = c.ToBytes();
                int i = (y * n + x) * 4;
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = a;
            }
        t.Apply();
        Array.Clear(_paint);
        _painted = 0;
        Refresh();
    }

    /// <summary>Shows the painted texture on the renderer again, for instance after its material changed.</summary>
    public void Refresh()
    {
        if (Renderer is { } r) r.SetTextureOverride(ShaderProperty.ToId(TextureProperty), Texture);
    }

    /// <summary>Paints a soft round dab centred on <paramref name="uv"/>; <paramref name="radius"/>
    /// is in texture units, <paramref name="hardness"/> the share of the radius at full strength.</summary>
    public void Paint(Vector2 uv, float radius, Color color, float opacity = 1f, float hardness = 0.5f)
    {
        var t = Texture;
        var coverage = Coverage();
        int n = t.Width;
        float r = MathF.Max(0.5f, radius * n);
        float cx = uv.X * n, cy = uv.Y * n;
        int x0 = Math.Max(0, (int)MathF.Floor(cx - r)), x1 = Math.Min(n - 1, (int)MathF.Ceiling(cx + r));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - r)), y1 = Math.Min(n - 1, (int)MathF.Ceiling(cy + r));
        if (x1 < x0 || y1 < y0) return;
        opacity = MathUtil.Clamp01(opacity) * MathUtil.Clamp01(color.A);
        hardness = Math.Clamp(hardness, 0f, 0.999f);
        var (cr, cg, cb, _) = color.ToBytes();
        var px = t.Pixels;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                if (d >= 1f) continue;
                float falloff = d <= hardness ? 1f : 1f - MathUtil.SmoothStep(0f, 1f, (d - hardness) / (1f - hardness));
                float a = opacity * falloff;
                if (a <= 0f) continue;
                int k = y * n + x, i = k * 4;
                px[i] = (byte)(px[i] + (cr - px[i]) * a);
                px[i + 1] = (byte)(px[i + 1] + (cg - px[i + 1]) * a);
                px[i + 2] = (byte)(px[i + 2] + (cb - px[i + 2]) * a);
                int before = _paint[k];
                int after = Math.Min(255, before + (int)MathF.Ceiling(a * 255f));
                _paint[k] = (byte)after;
                if (before < PaintedThreshold && after >= PaintedThreshold && coverage != null && coverage.Inside[k]) _painted++;
            }
        t.ApplyRegion(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Texture units that <paramref name="worldRadius"/> world units span on this surface:
    /// on the given triangle when there is one, else on average over the mesh.</summary>
    public float WorldToUvRadius(float worldRadius, int triangleIndex = -1)
    {
        var coverage = Coverage();
        if (coverage == null) return worldRadius;
        var s = Transform.LossyScale;
        var mesh = Renderer!.Mesh!;
        var tris = mesh.Triangles;
        int t = triangleIndex * 3;
        if (triangleIndex >= 0 && t + 2 < tris.Length && mesh.Uvs.Length == mesh.VertexCount)
        {
            var p = mesh.Positions;
            var uv = mesh.Uvs;
            Vector3 a = p[tris[t]] * s, b = p[tris[t + 1]] * s, c = p[tris[t + 2]] * s;
            float world = Vector3.Cross(b - a, c - a).Length();
            Vector2 ua = uv[tris[t]], ub = uv[tris[t + 1]], uc = uv[tris[t + 2]];
            float texture = MathF.Abs((ub.X - ua.X) * (uc.Y - ua.Y) - (ub.Y - ua.Y) * (uc.X - ua.X));
            if (world > 1e-12f && texture > 1e-12f) return worldRadius * MathF.Sqrt(texture / world);
        }
        float scale = MathF.Cbrt(MathF.Abs(s.X * s.Y * s.Z));
        return scale <= 0f ? worldRadius : worldRadius * coverage.UvPerWorldUnit / scale;
    }

    private Texture2D MakeTexture()
    {
        int n = Math.Clamp(Resolution, 8, 4096);
        var t = new Texture2D(n, n, $"{Name} paint");
        _paint = new byte[n * n];
        t.Fill(_tint);
        return t;
    }

    private UvCoverage? Coverage()
    {
        var mesh = Renderer?.Mesh;
        if (mesh == null) return null;
        int size = Texture.Width;
        if (_coverage == null || _coverage.MeshVersion != mesh.Version || _coverage.Size != size)
        {
            _coverage = new UvCoverage(mesh, size);
            _painted = 0;
            for (int k = 0; k < _paint.Length; k++)
                if (_paint[k] >= PaintedThreshold && _coverage.Inside[k]) _painted++;
        }
        return _coverage;
    }
}
