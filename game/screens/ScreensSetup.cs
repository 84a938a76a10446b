using Game.Data;
using Game.Flow;

namespace Game.Screens;

/// <summary>What the screens are built from: the skins, the craft table and the filler colours.</summary>
public sealed class ScreensSetup
{
    public SkinStore SkinStore = new();
    public CraftTableScript? CraftTable;
    public IReadOnlyList<(Material Color, Material Shine, Sprite Swatch)> Colors = Array.Empty<(Material, Material, Sprite)>();
}
