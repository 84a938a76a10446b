using System.Numerics;
using Engine.Core;
using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>Something drawn with a material. Per-renderer changes come from property blocks:
/// <see cref="SetPropertyBlock"/> copies the block's values into the renderer, so a later
/// change of the block shows only where it is applied again.</summary>
public abstract class Renderer : Behaviour
{
    private readonly PropertySet _overrides = new();
    private Material? _sharedMaterial;
    private Material? _instance;
    private RenderSystem? _system;

    /// <summary>The material shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use (changing it leaves
    /// other renderers alone). Setting it sets the shared material.</summary>
    public Material Material
    {
        get
        {
            if (_instance == null)
            {
                _instance = _sharedMaterial != null ? new Material(_sharedMaterial) { Name = _sharedMaterial.Name + " (instance)" } : new Material();
                _sharedMaterial = _instance;
            }
            return _instance;
        }
        set => SharedMaterial = value;
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>Contact shadows of objects above fall on this renderer's top.</summary>
    public bool ReceiveShadows { get; set; }

    /// <summary>Order among transparent renderers at the same distance; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether the renderer holds values copied from a property block.</summary>
    public bool HasPropertyBlock => _overrides.Count > 0;

    /// <summary>Copies the block's values into this renderer (null removes every override).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null) _overrides.Clear();
        else block.Values.CopyTo(_overrides);
    }

    /// <summary>An animated colour: overrides one value and leaves the others the block gave.</summary>
    internal void SetAnimatedColor(int id, Color color) => _overrides.Set(id, PropertyKind.Color, color.ToVector4(), null);

    /// <summary>Overrides one texture of the material and leaves the other overrides alone
    /// (how a paintable surface shows its painted texture).</summary>
    public void SetTextureOverride(int id, Texture? texture) => _overrides.Set(id, PropertyKind.Texture, default, texture);

    /// <summary>Fills <paramref name="into"/> with the values this renderer holds.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into) => _overrides.CopyTo(into.Values);

    /// <summary>The colour drawn: the block's "_Color" if one was applied, else the material's.</summary>
    public Color EffectiveColor => Override(ShaderProperty.Color, _sharedMaterial?.Color ?? Color.White);

    public Color EffectiveEmission => Override(ShaderProperty.EmissionColor, _sharedMaterial?.EmissionColor ?? Color.Black);

    public Texture? EffectiveTexture =>
        _overrides.TryGet(ShaderProperty.MainTexture, PropertyKind.Texture, out _, out var t) ? t : _sharedMaterial?.MainTexture;

    /// <summary>The box around what is drawn, in object space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The box around what is drawn, in world space.</summary>
    public Bounds Bounds => TransformBounds(LocalBounds, Transform.LocalToWorld);

    public bool IsVisible => IsActiveAndEnabled && _sharedMaterial != null;

    protected override void OnEnable()
    {
        _system = SceneObject.World.GetSystem<RenderSystem>();
        _system.Add(this);
    }

    protected override void OnDisable() => _system?.Remove(this);

    /// <summary>Adds what this renderer draws to the frame's queue.</summary>
    internal abstract void Submit(RenderQueue queue);

    private Color Override(int id, Color fallback) =>
        _overrides.TryGet(id, PropertyKind.Color, out var v, out _) ? new Color(v.X, v.Y, v.Z, v.W) : fallback;

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center - extents, center + extents);
    }

    internal int SystemIndex = -1;
}
