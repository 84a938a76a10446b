/*
 * Walks the game screen's next button through one cycle: off at first, switched on by
 * ActivateNextLevel, pressed, off again. The press must move both the level bar and the input
 * controller's stage, and ResetStates must bring the bar back to its start.
 */
using Game.Data;
using Game.Flow;

namespace Game.Tests.Screens;

[Collection("Static state")]
public sealed class GameScreenTests : ScreensTest
{
    [Fact]
    public void TheNextButtonAdvancesTheBarOneSegmentAndSwitchesItselfOff()
    {
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        var game = Ui.GameScreen!;
        var bar = game.LevelBar!;
        Assert.False(game.NextStepButton!.IsInteractable());

        // Progress beyond a full segment is capped: 1.7 fills the first one to 1 and no further.
        Ui.IncreaseProgress(1.7f);
        Assert.Equal(1f, bar.StageBars[0].FillImage!.FillAmount);
        Ui.ActivateNextLevel(CraftTableState.Trowelling);
        Tap(game.NextStepButton);
        Host.Frame();
        Assert.Equal(1, bar.CurrentIndex);
        Assert.True(bar.StageBars[0].ThickImage!.SceneObject.ActiveSelf);
        Assert.False(game.NextStepButton.IsInteractable());
        Assert.Equal(game.deactiveColors[0], game.ButtonImage!.Color);
        Assert.Equal(CraftTableState.Trowelling, Game.Crafting.InputController.CurrentState);

        Ui.ResetStates();
        Assert.Equal(0, bar.CurrentIndex);
        Assert.Equal(0f, bar.StageBars[0].FillImage!.FillAmount);
        Assert.False(bar.StageBars[0].ThickImage!.SceneObject.ActiveSelf);
    }
}
