/*
 * Checks which colours the picker offers and how a colour becomes open, either through progress or
 * through a rewarded video. The saved values are set in the callback given to BuildScreens,
 * OpenPicker brings up the game screen with its colour row, and ButtonOf finds the button to read
 * or press. Ad results are handed straight to the ad facade, so no ad has to run.
 */
using Engine.Platform;
using Game.Data;
using Game.Screens;
using Services.Ads;

namespace Game.Tests.Screens;

[Collection("Static state")]
public sealed class ColorPickerTests : ScreensTest
{
    /// <summary>
    /// Single throws unless exactly one button carries the index, so a missing or doubled button
    /// fails here.
    /// </summary>
    private ColorButton ButtonOf(int index) => Ui.GameScreen!.ColorPickerRow!.ColorButtons.Single(b => b.index == index);

    private void OpenPicker()
    {
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        Assert.True(Ui.GameScreen!.ColorPickerRow!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void VideoColoursOpenOnlyAfterAPaidVideoAndStayOpen()
    {
        BuildScreens(() =>
        {
            // Progress reaches colour 3, so 5 is plainly locked, while 6 and 7 wait for a video.
            DataManager.LatestOpenedColorIndex = 3;
            DataManager.SelectedColorIndex = 2;
        });
        OpenPicker();
        Assert.Equal(ColorButtonState.Locked, ButtonOf(5).State);
        Assert.Equal(ColorButtonState.VideoLocked, ButtonOf(6).State);
        Assert.Equal(ColorButtonState.VideoLocked, ButtonOf(7).State);

        ButtonOf(5).Press();
        ButtonOf(6).Press();
        Assert.Equal(2, DataManager.SelectedColorIndex);

        // A closed or failed video pays nothing; only REWARD opens a colour. The number ending the
        // placement name picks it, so OpenColor7 opens 7 and leaves 6 locked.
        WG_AdUtility.HandleRewardedAdShow("rv", "OpenColor7", AdResult.CLOSE);
        WG_AdUtility.HandleRewardedAdShow("rv", "OpenColor6", AdResult.ERROR);
        Assert.Equal(ColorButtonState.VideoLocked, ButtonOf(7).State);
        Assert.Equal(2, DataManager.SelectedColorIndex);

        WG_AdUtility.HandleRewardedAdShow("rv", "OpenColor7", AdResult.REWARD);
        Assert.Equal(ColorButtonState.Open, ButtonOf(7).State);
        Assert.Equal(ColorButtonState.VideoLocked, ButtonOf(6).State);
        Assert.Equal(7, DataManager.SelectedColorIndex);
        // The paid colour is stored under a key of its own, apart from the progress index.
        Assert.Equal(1, Prefs.GetInt("Color_7"));

        // A colour collected through progress later leaves the paid colour open.
        Ui.OpenColorScreen(null);
        Host.RunSeconds(1);
        Ui.ColorScreen!.CollectButton!.Press();
        RunUntil(() => Ui.CurrentUIType == TinyUIType.Start, 600, "the start screen");
        // Progress has moved from 3 to 4, still short of 7, so only the stored payment can keep
        // colour 7 open below.
        Assert.Equal(4, DataManager.LatestOpenedColorIndex);
        OpenPicker();
        Assert.Equal(ColorButtonState.Open, ButtonOf(7).State);
        ButtonOf(7).Press();
        Assert.Equal(7, DataManager.SelectedColorIndex);
    }

    [Fact]
    public void APaidColourIsStillOpenInANewScene()
    {
        BuildScreens(() => Prefs.SetInt("Color_6", 1));
        OpenPicker();
        Assert.Equal(ColorButtonState.Open, ButtonOf(6).State);
        Assert.Equal(ColorButtonState.VideoLocked, ButtonOf(7).State);
        ButtonOf(6).Press();
        Assert.Equal(6, DataManager.SelectedColorIndex);
    }

    [Fact]
    public void AColourReachedThroughProgressShowsNoVideoBadge()
    {
        // The progress index counts itself in: 6 opens colour 6 without a stored payment, and 7
        // still needs its video.
        BuildScreens(() => DataManager.LatestOpenedColorIndex = 6);
        OpenPicker();
        var six = ButtonOf(6);
        Assert.Equal(ColorButtonState.Open, six.State);
        Assert.False(six.WatchImage!.SceneObject.ActiveSelf);
        Assert.False(six.LockImage!.SceneObject.ActiveSelf);
        Assert.Equal(ColorButtonState.VideoLocked, ButtonOf(7).State);
    }
}
