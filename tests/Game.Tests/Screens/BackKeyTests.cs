/*
 * Stacks the shop and the rate-us popup over the game screen, then presses Escape three times and
 * checks what is left after each press. Each opening and closing gets simulated time to finish
 * before the next step.
 */
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Game.Data;
using Game.Screens;

namespace Game.Tests.Screens;

/// <summary>Escape is the back key: it closes the topmost of the rate-us popup and the shop.</summary>
[Collection("Static state")]
public sealed class BackKeyTests : ScreensTest
{
    /// <summary>
    /// The frame after the key press lets the screens react to it before the caller looks.
    /// </summary>
    private void Back()
    {
        Host.PressKey(Key.Escape);
        Host.Frame();
    }

    [Fact]
    public void BackClosesThePopupFirstThenTheShopThenNothing()
    {
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        Ui.OpenShopScreen();
        Host.RunSeconds(1);
        var popup = Ui.RateUsPopup!;
        AndroidRateUsPopup.Show();
        Host.RunSeconds(1);
        Assert.True(popup.SceneObject.ActiveSelf);

        Back();
        RunUntil(() => !popup.SceneObject.ActiveSelf, 300, "the popup's closing");
        Assert.Equal(TinyUIType.Shop, Ui.CurrentUIType);
        Assert.Equal(0, Prefs.GetInt(AndroidRateUsPopup.StateKey));

        Back();
        Host.RunSeconds(1);
        Assert.Equal(TinyUIType.Game, Ui.CurrentUIType);

        // With nothing left to close, a further press must neither leave the game screen nor ask
        // the application to quit.
        Back();
        Host.RunSeconds(1);
        Assert.Equal(TinyUIType.Game, Ui.CurrentUIType);
        Assert.False(Application.QuitRequested);
    }
}
