/*
 * Checks when the tutorial hand appears over the next button and which stage that button leads to.
 * A test opens the game screen, offers a stage with Ui.ActivateNextLevel and lets the host run for
 * a measured time. HandShowing, HandTarget and NextStage on the game screen then give the outcome.
 */
using Engine.Platform;
using Game.Data;
using Game.Flow;

namespace Game.Tests.Screens;

[Collection("Static state")]
public sealed class PointingHandTests : ScreensTest
{
    [Theory]
    [InlineData(CraftTableState.Fill, CraftTableState.Trowelling, 2.0)]
    [InlineData(CraftTableState.Sponge, CraftTableState.End, 5.0)]
    public void TheHandPointsAtTheNextButtonAfterItsDelay(CraftTableState stage, CraftTableState offered, double delay)
    {
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        // The game opens in Fill, so the other stage has to be activated by hand.
        if (stage != CraftTableState.Fill) GameLogic.Instance!.ActivateNextState(stage);
        Host.Frame();
        Assert.Equal(stage, Game.Crafting.InputController.CurrentState);
        var game = Ui.GameScreen!;
        Ui.ActivateNextLevel(offered);
        // Brackets the delay by a tenth of a second on both sides: for 2.0 the hand is absent at
        // 1.9 and present at 2.1.
        Host.RunSeconds(delay - 0.1);
        Assert.False(game.HandShowing);
        Host.RunSeconds(0.2);
        Assert.True(game.HandShowing);
        Assert.True(game.TutorialHand!.SceneObject.ActiveSelf);
        Assert.Equal(game.HandTarget!.Position, game.TutorialHand.Position);
        Assert.Equal(offered, game.NextStage);
    }

    [Fact]
    public void ASecondOfferKeepsTheFirstStage()
    {
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        Ui.ActivateNextLevel(CraftTableState.Trowelling);
        Ui.ActivateNextLevel(CraftTableState.Hammering);
        Assert.Equal(CraftTableState.Trowelling, Ui.GameScreen!.NextStage);
    }

    [Fact]
    public void NoHandOnceTheFirstLevelIsDone()
    {
        // The flag is stored before the scene is built, so the level starts with the tutorial
        // already done.
        BuildScreens(() => Prefs.SetInt(GameManager.IsTutorialCompletedKey, 1));
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        Ui.ActivateNextLevel(CraftTableState.Trowelling);
        // Six seconds is past the longer of the delays tested above, 5.0, so a late hand would be
        // caught too.
        Host.RunSeconds(6);
        Assert.False(Ui.GameScreen!.HandShowing);
        Assert.True(Ui.GameScreen.NextStepButton!.IsInteractable());
    }
}
