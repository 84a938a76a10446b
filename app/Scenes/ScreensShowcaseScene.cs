using Engine.Core;
using Game.Data;

namespace App.Scenes;

/// <summary>The main scene with its screens shown one after another, each for a fixed number of
/// frames: start, game, result, shop, a shop lottery, the rate-us popup, colour reward and theme
/// reward. Screenshots taken at a chosen frame show one screen.</summary>
internal static class ScreensShowcaseScene
{
    /// <summary>Frames each screen stays up.</summary>
    public const int FramesPerScreen = 150;

    [DevScene("screens")]
    public static void Build()
    {
        DataManager.CoinCount = Math.Max(DataManager.CoinCount, 12_500);
        MainScene.Build();
        new SceneObject("ScreensShowcase").AddComponent<ScreensShowcase>();
    }

    /// <summary>The same in a landscape window, to see the screens keep their portrait layout.</summary>
    [DevScene("screens-landscape")]
    public static void BuildLandscape()
    {
        if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.SetWindowSize(1280, 720);
        Build();
    }
}
