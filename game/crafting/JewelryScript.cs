namespace Game.Crafting;

/// <summary>The piece's paintable surface and renderer.</summary>
public sealed class JewelryScript : Behaviour
{
    public PaintableSurface? Paintable;
    public MeshRenderer? MeshRenderer;

    protected override void Awake()
    {
        MeshRenderer ??= GetComponent<MeshRenderer>();
        Paintable ??= GetComponent<PaintableSurface>();
    }

    /// <summary>Clears the paintable surface to a texture and tint, losing any sponging.</summary>
    public void ClearSurface(Texture? texture, Color tint) => Paintable?.Clear(texture, tint);

    public void ChangeColor(Material material)
    {
        if (MeshRenderer != null) MeshRenderer.SharedMaterial = material;
        Paintable?.Refresh();
    }
}
