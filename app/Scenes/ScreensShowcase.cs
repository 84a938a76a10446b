/*
 * Drives the screen demo from a frame counter: Update splits the counter into one of eight steps
 * and an offset within it, and Show opens that step's screen on its second frame. Steps build on
 * each other, as the shop purchase needs the shop opened before it.
 */
using Engine.Core;
using Game.Data;
using Game.Screens;

namespace App.Scenes;

/// <summary>Steps through the screens of the controller. A reward screen is collected before
/// the next one opens, since its closing opens the start screen.</summary>
internal sealed class ScreensShowcase : Behaviour
{
    private int frame;

    protected override void Update()
    {
        var ui = TinyUIController.Instance;
        if (ui == null) return;
        // With 150 frames a screen, frame 1010 gives step 6 and offset 110, the moment the collect
        // button is pressed. After frame 1199 the steps start over.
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
                // With no locked table skin left, this step opens nothing.
                if (locked != null) ui.OpenThemeScreen(locked);
                break;
        }
    }
}
