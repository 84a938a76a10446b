using Game.Scene;

namespace Game.Screens;

/// <summary>Puts the drawn screens over a built main scene.</summary>
public static class MainSceneScreens
{
    /// <summary>Builds the screens for the scene's skins, craft table and filler colours; from
    /// then on the game runs on them.</summary>
    public static TinyUIController Build(MainSceneParts parts) => ScreensBuilder.Build(new ScreensSetup
    {
        SkinStore = parts.Craft.SkinStore,
        CraftTable = parts.Craft,
        Colors = parts.Colors.Select((c, i) => (c.Color, c.Shine, ContentPictures.Swatch($"swatch {i}", c.Color.Color))).ToArray(),
    });
}
