/*
 * Tests which input the console keeps for itself and which it lets through to the game.
 * GameTouches plays the game: its Update notes the touches it can see, so an empty list after a
 * tap or drag means the console took the touch. For the back key, a handler registered as the
 * game's counts the presses that get past the console. Both paths run through scripted input and
 * frames of the headless host.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using static DevConsole.View.InGameConsoleViewManager;

namespace DevConsole.Tests;

/// <summary>Writes down the touches that reach the game's per-frame hooks.</summary>
internal sealed class GameTouches : Behaviour
{
    public readonly List<TouchPhase> Seen = new();

    protected override void Update()
    {
        foreach (var t in Input.Touches) Seen.Add(t.Phase);
    }
}

/// <summary>The console's touches are its own: its buttons and lists work through the interface,
/// and the game beneath never sees them.</summary>
[Collection("Static state")]
public sealed class OverlayCaptureTests
{
    [Fact]
    public void TheSwitchingButtonAndTheShownPanelTakeTheirTouchesAwayFromTheGame()
    {
        using var h = new OverlayHarness();
        var game = new SceneObject("game").AddComponent<GameTouches>();
        h.Host.Frame();

        h.Tap(h.View.SwitchingButton!.SceneObject);
        Assert.Equal(ActivePanelTypes.Logs, h.View.ActivePanel);
        Assert.Empty(game.Seen);

        var panel = ((RectTransform)h.Logs.Transform).WorldRect;
        var middle = new Vector2(panel.X + panel.Width / 2, panel.Y + panel.Height / 2);
        // Drags across the list, since scrolling has to be kept from the game just as a tap is.
        h.Host.Drag(middle, middle + new Vector2(0, 200), 10);
        Assert.Empty(game.Seen);

        // Below the panel the game has the touch.
        h.Host.Tap(new Vector2(DeviceInfo.ScreenWidth / 2f, panel.Y / 2));
        // A phase is noted per Update, not per touch, so this single tap leaves three entries.
        Assert.Equal(3, game.Seen.Count);
    }

    [Fact]
    public void TheBackKeyHidesTheShownPanelAndThenGoesOnToTheGame()
    {
        using var h = new OverlayHarness();
        int gameBacks = 0;
        // The console's own handler must come before this one; otherwise the first Escape would
        // already raise gameBacks.
        h.Host.World.Capture.Back.Add(SystemOrder.GameScreenBack, () => { gameBacks++; return true; });
        h.Tap(h.View.SwitchingButton!.SceneObject);
        // The first tap shows the logs, the second the commands.
        h.Tap(h.View.SwitchingButton!.SceneObject);
        Assert.Equal(ActivePanelTypes.Commands, h.View.ActivePanel);

        h.Host.PressKey(Key.Escape);
        h.Host.Frame();
        Assert.Equal(ActivePanelTypes.None, h.View.ActivePanel);
        Assert.False(h.Logs.SceneObject.ActiveSelf || h.Commands.SceneObject.ActiveSelf);
        Assert.Equal(0, gameBacks);

        h.Host.PressKey(Key.Escape);
        h.Host.Frame();
        Assert.Equal(1, gameBacks);

        h.Tap(h.View.SwitchingButton!.SceneObject);
        // After the back key has closed the commands panel, the button starts again with the logs.
        Assert.Equal(ActivePanelTypes.Logs, h.View.ActivePanel);
    }
}
