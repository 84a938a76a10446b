
namespace Game.Data;

/// <summary>The skin catalogue with its prices and the shop's coin colours.</summary>
public sealed class SkinStore
{
    public Sprite? DeathCoin { get; set; }
    public Sprite? NormalCoin { get; set; }
    public Color NormalCoinColor { get; set; }
    public Color NormalCoinColorShadow { get; set; }
    public Color DeathCoinColor { get; set; }
    public Color DeathCoinColorShadow { get; set; }

    /// <summary>Not read by the game.</summary>
    public Color EarnCoinColor { get; set; }

    /// <summary>Not read by the game.</summary>
    public Color EarnCoinColorShadow { get; set; }

    public SkinData[] TableSkins { get; set; } = Array.Empty<SkinData>();
    public SkinData[] FillerSkins { get; set; } = Array.Empty<SkinData>();

    /// <summary>Coins for the next filler unlock, by the number of filler skins already unlocked.</summary>
    public int[] fillerSkinPrices { get; set; } = Array.Empty<int>();

    /// <summary>Coins for the next table unlock, by the number of table skins already unlocked.</summary>
    public int[] tableSkinPrices { get; set; } = Array.Empty<int>();

    /// <summary>The table skin whose <see cref="SkinData.Index"/> is <paramref name="index"/>, or null.</summary>
    public SkinData? TableSkinAt(int index) => Find(TableSkins, index);

    private static SkinData? Find(SkinData[] skins, int index)
    {
        foreach (var s in skins)
            if (s.Index == index) return s;
        return null;
    }
}
