using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Whether a material hides what is behind it or is blended over it.</summary>
public enum SurfaceType
{
    Opaque,

    /// <summary>Blended by its alpha, drawn after every opaque object, farthest first.</summary>
    Transparent,

    /// <summary>Added to what is behind (glows, sparks).</summary>
    Additive,
}

/// <summary>How a surface looks: colour, emission, texture, and a shine setting for metal and
/// gems. Shared by every renderer that uses it; per-renderer changes go through property
/// blocks. Named values beyond the built-in ones are kept too ("_PaintTexture").</summary>
public sealed class Material
{
    private static int s_nextId;
    private readonly PropertySet _extra = new();
    private Color _color = Color.White;
    private Color _emission = Color.Black;
    private Texture? _mainTexture;
    private float _metallic;
    private float _smoothness = 0.3f;

    public Material(string name = "material")
    {
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>A copy of <paramref name="source"/> with its own identity.</summary>
    public Material(Material source) : this(source.Name)
    {
        _color = source._color;
        _emission = source._emission;
        _mainTexture = source._mainTexture;
        _metallic = source._metallic;
        _smoothness = source._smoothness;
        Sparkle = source.Sparkle;
        Rim = source.Rim;
        Surface = source.Surface;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        RenderQueue = source.RenderQueue;
        TextureScale = source.TextureScale;
        source._extra.CopyTo(_extra);
    }

    public string Name { get; set; }

    /// <summary>Identity for batching: equal ids draw together.</summary>
    internal int Id { get; }

    public int Version { get; private set; }

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    /// <summary>Light the surface gives off, "_EmissionColor".</summary>
    public Color EmissionColor
    {
        get => _emission;
        set { _emission = value; Version++; }
    }

    /// <summary>The main texture, "_MainTex" (white when none).</summary>
    public Texture? MainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; Version++; }
    }

    /// <summary>0 for paint and plastic, 1 for polished metal that reflects its surroundings in its own colour.</summary>
    public float Metallic
    {
        get => _metallic;
        set { _metallic = MathUtil.Clamp01(value); Version++; }
    }

    /// <summary>0 for a matte surface, 1 for a mirror-sharp highlight.</summary>
    public float Smoothness
    {
        get => _smoothness;
        set { _smoothness = MathUtil.Clamp01(value); Version++; }
    }

    /// <summary>Facet glints and a bright edge, for gems (0 to 1).</summary>
    public float Sparkle { get; set; }

    /// <summary>Strength of the light that outlines the silhouette (0 to 1).</summary>
    public float Rim { get; set; } = 0.35f;

    public SurfaceType Surface { get; set; }

    /// <summary>Drawn in its plain colour with no lighting.</summary>
    public bool Unlit { get; set; }

    /// <summary>Both faces are drawn (thin sheets, particles).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Order among materials of the same surface type; lower draws first.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Repeats of the main texture across the surface.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public bool IsTransparent => Surface != SurfaceType.Opaque;

    public Color GetColor(int id)
    {
        if (id == ShaderProperty.Color) return _color;
        if (id == ShaderProperty.EmissionColor) return _emission;
        return _extra.TryGet(id, PropertyKind.Color, out var v, out _) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;
    }

    public void SetColor(int id, Color color)
    {
        if (id == ShaderProperty.Color) Color = color;
        else if (id == ShaderProperty.EmissionColor) EmissionColor = color;
        else { _extra.Set(id, PropertyKind.Color, color.ToVector4(), null); Version++; }
    }

    public float GetFloat(int id)
    {
        if (id == ShaderProperty.Metallic) return _metallic;
        if (id == ShaderProperty.Smoothness) return _smoothness;
        return _extra.TryGet(id, PropertyKind.Float, out var v, out _) ? v.X : 0f;
    }

    public void SetFloat(int id, float value)
    {
        if (id == ShaderProperty.Metallic) Metallic = value;
        else if (id == ShaderProperty.Smoothness) Smoothness = value;
        else { _extra.Set(id, PropertyKind.Float, new Vector4(value, 0, 0, 0), null); Version++; }
    }

    public Texture? GetTexture(int id) =>
        id == ShaderProperty.MainTexture ? _mainTexture : _extra.TryGet(id, PropertyKind.Texture, out _, out var t) ? t : null;

    public void SetTexture(int id, Texture? texture)
    {
        if (id == ShaderProperty.MainTexture) MainTexture = texture;
        else { _extra.Set(id, PropertyKind.Texture, default, texture); Version++; }
    }

    public override string ToString() => $"Material({Name})";
}
