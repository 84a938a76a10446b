
namespace Game.Data;

/// <summary>One table or filler skin.</summary>
public sealed class SkinData
{
    /// <summary>The preferences key: the skin is unlocked when it holds exactly 1.</summary>
    public string Tag { get; init; } = "";

    /// <summary>The skin's place in its list; stored as the selected index.</summary>
    public int Index { get; init; }

    public string Name { get; init; } = "";

    public Sprite? Icon { get; set; }

    /// <summary>Not read by the game.</summary>
    public Texture? IconTexture { get; set; }

    public Sprite? LockedIcon { get; set; }

    public Material? TableMaterial { get; set; }

    /// <summary>For the mould table and every piece of every broken table.</summary>
    public Material? JewelryTableMaterial { get; set; }

    public Material? JewelryTableBGMaterial { get; set; }
}
