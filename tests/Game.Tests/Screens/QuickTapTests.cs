/*
 * Reopens a screen while its closing is still running and checks that the late end of that closing
 * does not hide it. The first test plays three input sequences, lets two seconds pass and compares
 * the recorded screen with the scene objects that are active. The second watches the Closed event
 * and the animator state across a cancelled closing. BenchPoint, Centre and Touch supply positions
 * and raw finger events for these sequences.
 */
using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Game.Data;
using Game.Flow;
using Game.Screens;

namespace Game.Tests.Screens;

/// <summary>Taps that follow each other faster than a screen's closing: the screen the player
/// switches back to must stay shown, with its buttons in reach.</summary>
[Collection("Static state")]
public sealed class QuickTapTests : ScreensTest
{
    /// <summary>
    /// Names the order of inputs played by the theory below; the switch there holds the steps of
    /// each.
    /// </summary>
    public enum Sequence
    {
        RestartThenDrag,
        ShopCloseThenShop,
        RestartWhileAnotherFingerDrags,
    }

    /// <summary>A point on the bench, clear of every interface element of the showing screens.</summary>
    private Vector2 BenchPoint()
    {
        int w = DeviceInfo.ScreenWidth, h = DeviceInfo.ScreenHeight;
        // Searches from the window's middle towards lower coordinates in steps of 12 and takes the
        // first point free of interface. It depends on the screens showing at the time, so it is
        // called after they have changed.
        for (float y = h * 0.5f; y > h * 0.2f; y -= 12f)
            for (float x = w * 0.5f; x > w * 0.2f; x -= 12f)
                if (!Ui.IsPointerOverUI(new Vector2(x, y))) return new Vector2(x, y);
        throw new InvalidOperationException("no free point on the bench");
    }

    private static Vector2 Centre(Engine.UI.Widgets.Button button)
    {
        var rect = ((Engine.UI.RectTransform)button.Transform).WorldRect;
        return new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    /// <summary>
    /// Queues one event for the next frame, so a Host.Frame call has to follow before it counts.
    /// Separate finger numbers let two touches overlap.
    /// </summary>
    private void Touch(int finger, Vector2 at, TouchPhase phase) =>
        Host.World.Input.Next.Touches.Add(new Touch(finger, at, Vector2.Zero, phase));

    [Theory]
    [InlineData(Sequence.RestartThenDrag)]
    [InlineData(Sequence.ShopCloseThenShop)]
    [InlineData(Sequence.RestartWhileAnotherFingerDrags)]
    public void TheScreenOpenedAgainDuringItsClosingStaysShown(Sequence sequence)
    {
        BuildScreens();
        Tap(Ui.StartScreen!.NextStepButton!);
        Host.RunSeconds(1);
        var game = Ui.GameScreen!;
        Assert.Equal(TinyUIType.Game, Ui.CurrentUIType);
        var expected = TinyUIType.Game;
        switch (sequence)
        {
            case Sequence.RestartThenDrag:
                Tap(game.RestartButton!);
                // The start screen is already current here, though the game screen's closing has
                // had no time to end; the drag that follows begins play again within it.
                Assert.Equal(TinyUIType.Start, Ui.CurrentUIType);
                var from = BenchPoint();
                Host.Drag(from, from + new Vector2(40, 30), 4);
                break;
            case Sequence.ShopCloseThenShop:
                Tap(game.ShopButton!);
                Host.RunSeconds(1);
                Tap(Ui.ShopScreen!.CloseButton!);
                Assert.Equal(TinyUIType.Game, Ui.CurrentUIType);
                // The shop button pressed where the closing shop no longer covers it.
                Host.Frame();
                game.ShopButton!.Press();
                expected = TinyUIType.Shop;
                break;
            case Sequence.RestartWhileAnotherFingerDrags:
                var bench = BenchPoint();
                Touch(1, bench, TouchPhase.Began);
                Host.Frame();
                var restart = Centre(game.RestartButton!);
                // Finger 1 drags throughout, while finger 2 goes down on restart at step 1 and
                // lifts at step 3. The remaining eight moves come after the restart, with finger 1
                // still held.
                for (int i = 0; i < 12; i++)
                {
                    Touch(1, bench + new Vector2(3 * i, 2 * i), TouchPhase.Moved);
                    if (i == 1) Touch(2, restart, TouchPhase.Began);
                    if (i == 3) Touch(2, restart, TouchPhase.Ended);
                    Host.Frame();
                }
                Touch(1, bench, TouchPhase.Ended);
                Host.Frame();
                break;
        }
        // Long enough for a leftover closing to run out and hide the wrong screen.
        Host.RunSeconds(2);
        Assert.Equal(expected, Ui.CurrentUIType);
        // The cast gives both branches the common base type, so the result can be compared with
        // the screens in the loop below.
        var shown = expected == TinyUIType.Shop ? (TinyUI)Ui.ShopScreen! : game;
        Assert.True(shown.SceneObject.ActiveSelf, $"the {expected} screen is recorded as shown but hidden");
        foreach (var screen in new TinyUI[] { Ui.StartScreen!, Ui.GameScreen!, Ui.ShopScreen!, Ui.ResultScreen! })
            if (screen != shown) Assert.False(screen.SceneObject.ActiveSelf, $"{screen.SceneObject.Name} is still showing");
        if (expected == TinyUIType.Game) Assert.True(game.RestartButton!.IsInteractable());
    }

    [Fact]
    public void ACancelledClosingRaisesNoClosedAndTheScreenOpensAfresh()
    {
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        int closings = 0;
        // Subscribed before the shop opens, so the closing that begins next would be counted if it
        // ran to its end.
        Ui.GameScreen!.Closed += () => closings++;
        Ui.OpenShopScreen();
        Host.Frame();
        // Makes sure that a closing is under way; otherwise reopening would cancel nothing.
        Assert.True(Ui.GameScreen.IsClosing);
        Ui.OpenGameScreen();
        Host.Frame();
        Assert.False(Ui.GameScreen.IsClosing);
        Assert.Equal("Open", Ui.GameScreen.Animator!.GetCurrentStateInfo(0).Name);
        Host.RunSeconds(2);
        Assert.Equal(0, closings);
        Assert.True(Ui.GameScreen.SceneObject.ActiveSelf);
        Assert.False(Ui.ShopScreen!.SceneObject.ActiveSelf);
    }
}
