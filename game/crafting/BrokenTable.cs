
namespace Game.Crafting;

/// <summary>The mould table of one level cut into pieces, shown while the hammer works.</summary>
public sealed class BrokenTable : Behaviour
{
    public BrokenPiece[] BrokenPieces = Array.Empty<BrokenPiece>();

    /// <summary>Every piece whole and visible again, then the broken table hidden.</summary>
    public void Reset()
    {
        foreach (var piece in BrokenPieces) piece.Reset();
        SceneObject.SetActive(false);
    }

    public void UpdateMaterial(Material material)
    {
        foreach (var piece in BrokenPieces) piece.UpdateMaterial(material);
    }
}
