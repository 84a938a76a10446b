/*
 * Plays the built game on the headless host through taps, swipes and direct level calls, then
 * reads back the showing screen, the crafting stage and the level number. A test calls
 * BuildScreens first, because Ui and Parts are used straight after it. PlayToGameScreen then goes
 * from the start screen to the game, and PressNextFor takes the game on to a chosen stage. The
 * stage and the saved choices are static, so the class sits in the "Static state" collection,
 * whose classes xUnit does not run in parallel with one another.
 */
using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Game.Crafting;
using Game.Data;
using Game.Flow;
using Game.Screens;

namespace Game.Tests.Screens;

/// <summary>What a player can do at the edges of a level: restart at its very end, restart
/// while a hint shows, start with a colour chosen in an earlier run, touch with a broken position.</summary>
[Collection("Static state")]
public sealed class LevelEdgeTests : ScreensTest
{
    /// <summary>
    /// Needs the start screen to be showing. The second that runs after the tap gives the game
    /// screen time to finish opening before its buttons are used.
    /// </summary>
    private TinyGameScreen PlayToGameScreen()
    {
        Tap(Ui.StartScreen!.NextStepButton!);
        Host.RunSeconds(1);
        Assert.Equal(TinyUIType.Game, Ui.CurrentUIType);
        return Ui.GameScreen!;
    }

    /// <summary>
    /// Offers the stage first and then taps the next button, so the change goes through the same
    /// press a player makes. The check at the end stops a test whose tap did not arrive.
    /// </summary>
    private void PressNextFor(TinyGameScreen game, CraftTableState next)
    {
        Ui.ActivateNextLevel(next);
        Tap(game.NextStepButton!);
        Assert.Equal(next, InputController.CurrentState);
    }

    /// <summary>
    /// The two cases part after the end stage is reached: the button refuses the tap and the result
    /// still comes, while a direct RestartLevel cancels the result.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARestartDuringTheEndDelayNeitherOpensTheResultNorCountsTheLevel(bool byTheButton)
    {
        BuildScreens();
        var game = PlayToGameScreen();
        int level = Parts.Levels.ImaginaryLevel;
        PressNextFor(game, CraftTableState.End);
        if (byTheButton)
        {
            Assert.False(game.RestartButton!.IsInteractable(), "restart is still offered once the level is complete");
            Tap(game.RestartButton);
        }
        else Parts.Levels.RestartLevel();
        // Three seconds outlast the end delay, so a result still pending after the restart would
        // have opened by now.
        Host.RunSeconds(3);
        if (byTheButton)
        {
            // The level goes on to its result as if nothing was pressed.
            Assert.Equal(TinyUIType.Result, Ui.CurrentUIType);
            return;
        }
        Assert.NotEqual(TinyUIType.Result, Ui.CurrentUIType);
        Assert.False(Ui.ResultScreen!.SceneObject.ActiveSelf);
        // An unchanged number shows that the abandoned level was not counted as finished.
        Assert.Equal(level, Parts.Levels.ImaginaryLevel);
        Assert.Equal(CraftTableState.Fill, InputController.CurrentState);
    }

    [Fact]
    public void TheRestartButtonIsOfferedAgainInTheNextLevel()
    {
        BuildScreens();
        var game = PlayToGameScreen();
        PressNextFor(game, CraftTableState.End);
        RunUntil(() => Ui.CurrentUIType == TinyUIType.Result, 600, "the result screen");
        Host.RunSeconds(3);
        Tap(Ui.ResultScreen!.CollectButton!);
        RunUntil(() => Ui.CurrentUIType is TinyUIType.Start or TinyUIType.Color or TinyUIType.Theme, 1200, "the next level's first screen");
        // A reward screen may come before the next start screen. Both collect buttons are pressed,
        // without asking which of the two rewards is showing.
        if (Ui.CurrentUIType != TinyUIType.Start)
        {
            Host.RunSeconds(2);
            Ui.ColorScreen!.CollectButton!.Press();
            Ui.ThemeScreen!.CollectButton!.Press();
            RunUntil(() => Ui.CurrentUIType == TinyUIType.Start, 1200, "the start screen after the reward");
        }
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        Assert.Equal(CraftTableState.Fill, InputController.CurrentState);
        Assert.True(game.RestartButton!.IsInteractable());
    }

    [Fact]
    public void TheSwipeHintDoesNotOutliveARestart()
    {
        BuildScreens();
        var game = PlayToGameScreen();
        PressNextFor(game, CraftTableState.Trowelling);
        // The hint is kept in a local and checked as visible first; without that, its absence
        // after the restart would prove nothing.
        var hint = game.TutorialHandObject!;
        Assert.True(hint.SceneObject.ActiveSelf);
        Tap(game.RestartButton!);
        Host.RunSeconds(1);
        PlayToGameScreen();
        Assert.Equal(CraftTableState.Fill, InputController.CurrentState);
        Assert.False(hint.SceneObject.ActiveSelf, "the swipe hint shows during the next level's Fill");
    }

    [Fact]
    public void TheSavedColourShowsOnTheStartScreen()
    {
        // BuildScreens runs this callback before it constructs the scene, so the level starts with
        // the indexes already stored.
        BuildScreens(() =>
        {
            DataManager.LatestOpenedColorIndex = 3;
            DataManager.SelectedColorIndex = 2;
        });
        Host.RunSeconds(0.5);
        Assert.Equal(TinyUIType.Start, Ui.CurrentUIType);
        // Single also fails the test if no button, or more than one, carries index 2.
        var colour = Ui.GameScreen!.ColorPickerRow!.ColorButtons.Single(b => b.index == 2);
        Assert.Same(colour.ColorMaterial, Parts.Levels.SelectedColorMaterial);
        Assert.Same(colour.ColorMaterialShine, Parts.Levels.SelectedColorShineMaterial);
        Assert.Equal(2, DataManager.SelectedColorIndex);
    }

    [Theory]
    [InlineData(float.NaN, 400f)]
    [InlineData(300f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, float.NaN)]
    public void ATouchAtANonFinitePositionIsIgnored(float x, float y)
    {
        BuildScreens();
        PlayToGameScreen();
        var input = Parts.Input;
        var from = new Vector2(DeviceInfo.ScreenWidth * 0.3f, DeviceInfo.ScreenHeight * 0.45f);
        Host.Press(from);
        Host.Frame();
        Host.MoveTo(from + new Vector2(10, 0));
        Host.Frame();
        // Put straight into the next frame's input, in the middle of a drag, so that good
        // positions come both before and after the broken one.
        Host.World.Input.Next.Touches.Add(new Touch(0, new Vector2(x, y), Vector2.Zero, TouchPhase.Moved));
        Host.Frame();
        // The offsets run from (14, 3) to (90, 60), which gives the holder twenty ordinary moves
        // after the broken touch.
        for (int i = 1; i <= 20; i++)
        {
            Host.MoveTo(from + new Vector2(10 + 4 * i, 3 * i));
            Host.Frame();
        }
        Host.Release();
        Host.Frame();
        var p = input.BodyPosition;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the holder is at {p}");
        Assert.InRange(p.X, -3.1f, 3.1f);
    }
}
