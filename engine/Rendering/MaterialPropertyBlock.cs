using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Per-renderer overrides of a material's values ("_Color", "_EmissionColor",
/// textures and any other named value). A renderer takes a copy of the block when the block is
/// applied to it, so changing the block later changes nothing there until it is applied again.</summary>
public sealed class MaterialPropertyBlock
{
    internal readonly PropertySet Values = new();

    public void SetColor(string name, Color color) => SetColor(ShaderProperty.ToId(name), color);

    public void SetColor(int id, Color color) => Values.Set(id, PropertyKind.Color, color.ToVector4(), null);

    public void SetFloat(int id, float value) => Values.Set(id, PropertyKind.Float, new Vector4(value, 0, 0, 0), null);

    public void SetVector(int id, Vector4 value) => Values.Set(id, PropertyKind.Vector, value, null);

    public void SetTexture(string name, Texture? texture) => SetTexture(ShaderProperty.ToId(name), texture);

    public void SetTexture(int id, Texture? texture) => Values.Set(id, PropertyKind.Texture, default, texture);

    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));

    public Color GetColor(int id) => Values.TryGet(id, PropertyKind.Color, out var v, out _) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;

    public float GetFloat(int id) => Values.TryGet(id, PropertyKind.Float, out var v, out _) ? v.X : 0f;

    public Texture? GetTexture(int id) => Values.TryGet(id, PropertyKind.Texture, out _, out var t) ? t : null;
}
