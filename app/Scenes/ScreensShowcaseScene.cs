using Engine.Core;
using Game.Data;
using Game.Screens;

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

/// <summary>Steps through the screens of the controller. A reward screen is collected before
/// the next one opens, since its closing opens the start screen.</summary>
internal sealed class ScreensShowcase : Behaviour
{
    private int frame;

    protected override void Update()
    {
        var ui = TinyUIController.Instance;
        if (ui == null) return;
        int step = frame / ScreensShowcaseScene.FramesPerScreen % 8, offset = frame % ScreensShowcaseScene.FramesPerScreen;
        if (offset == 1) Show(ui, step);
        if (offset == ScreensShowcaseScene.FramesPerScreen - 40 && step == 6) ui.ColorScreen!.CollectButton!.Press();
        frame++;
    }

    private static void Show(TinyUIController ui, int step)
    {
        switch (step)
        {
            case 0: ui.OpenStartScreen(); break;
            case 1: ui.OpenGameScreen(); break;
            case 2: ui.OpenResultScreen(); break;
            case 3: ui.OpenShopScreen(); break;
            case 4: ui.ShopScreen!.UnlockNewWithCoinButton?.Press(); break;
            case 5:
                ui.OpenGameScreen();
                AndroidRateUsPopup.Show();
                break;
            case 6:
                ui.RateUsPopup?._laterButton?.Press();
                ui.OpenColorScreen(Game.Scene.ContentPictures.Swatch("showcase colour", Color.Hex("#6ab8e8"))); break;
            default:
                var store = ui.ShopScreen!.SkinStore;
                var locked = store.TableSkins.FirstOrDefault(s => !DataManager.IsFlagSet(s.Tag));
                if (locked != null) ui.OpenThemeScreen(locked);
                break;
        }
    }
}
