/*
 * Checks the overlay that the harness builds: its object tree and sizes, the panel cycle behind
 * the corner button, and the route by which work reaches the main thread. Logged exceptions and
 * queued routines take effect in a later Host.Frame(), so those tests act first, run frames and
 * then assert.
 */
using System.Collections;
using System.Numerics;
using DevConsole.Commands;
using DevConsole.Logs;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using static DevConsole.View.InGameConsoleViewManager;

namespace DevConsole.Tests;

[Collection("Static state")]
public sealed class ViewTests
{
    [Fact]
    public void Three_taps_on_the_corner_button_cycle_logs_commands_and_nothing()
    {
        using var h = new OverlayHarness();
        var logs = h.Logs.SceneObject;
        var commands = h.Commands.SceneObject;
        Assert.False(logs.ActiveSelf || commands.ActiveSelf);

        // The panel type and both active flags are recorded together, so a step that leaves the
        // former panel showing fails even when ActivePanel is right.
        var seen = new List<(ActivePanelTypes, bool, bool)>();
        for (int i = 0; i < 3; i++)
        {
            h.Tap(h.View.SwitchingButton!.SceneObject);
            seen.Add((h.View.ActivePanel, logs.ActiveSelf, commands.ActiveSelf));
        }

        Assert.Equal(
            [(ActivePanelTypes.Logs, true, false), (ActivePanelTypes.Commands, false, true), (ActivePanelTypes.None, false, false)],
            seen);
    }

    [Fact]
    public void The_overlay_is_built_with_its_names_order_and_sizes()
    {
        using var h = new OverlayHarness();
        var console = h.View.SceneObject;

        Assert.Equal("~InGameConsole", console.Name);
        Assert.Equal(["~LogsPanel", "~CommandsPanel", "~_switchingButton"], console.Children.Select(c => c.Name));
        var canvas = h.View.Canvas!;
        Assert.Equal((CanvasScaleMode.ScaleWithScreenSize, new Vector2(2436, 1125), 0.5f, 32766), (canvas.ScaleMode, canvas.ReferenceResolution, canvas.MatchWidthOrHeight, canvas.SortingOrder));
        var button = (RectTransform)h.View.SwitchingButton!.Transform;
        // The square button's side is an eighth of the shorter screen edge, e.g. 135 on a 1920 by
        // 1080 screen.
        float side = 0.125f * Math.Min(DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight);
        Assert.Equal((new Vector2(0, 1), new Vector2(0, 1), new Vector2(side, side)), (button.AnchorMin, button.Pivot, button.RectSize));
        Assert.Equal(new Color(1, 1, 1, 0.05f), h.View.SwitchingButton.TargetGraphic!.Color);
        // A second InitializePanel on the same parent must hand back the existing panel; the child
        // count of 3 shows that no duplicate was added.
        Assert.Same(h.Logs, InGameConsoleLogsPanel.InitializePanel(console));
        Assert.Same(h.Commands, InGameConsoleCommandsPanel.InitializePanel(console));
        Assert.Equal(3, console.Children.Count);
    }

    [Fact]
    public void An_exception_on_a_background_thread_turns_the_button_magenta_on_the_main_thread()
    {
        using var h = new OverlayHarness();
        var image = h.View.SwitchingButton!.TargetGraphic!;

        var t = new Thread(() => AppLog.Exception(new InvalidOperationException("worker failed")));
        t.Start();
        // Join ensures the exception has been logged before the colour is read, so the unchanged
        // colour proves that the change waits for a frame.
        t.Join();
        Assert.Equal(new Color(1, 1, 1, 0.05f), image.Color);

        h.Host.Frame();
        Assert.Equal(new Color(1, 0, 1, 1), image.Color);
    }

    [Fact]
    public void Two_routines_queued_in_one_frame_both_start_in_that_frame()
    {
        using var h = new OverlayHarness();
        var started = new List<long>();
        IEnumerator Record()
        {
            // An iterator's body runs when it is first advanced, not when it is queued, so this is
            // the frame of the actual start.
            started.Add(h.Host.World.FrameCount);
            yield break;
        }

        StartCoroutineOnMain(Record);
        StartCoroutineOnMain(Record);
        h.Host.Frame();

        Assert.Equal(2, started.Count);
        Assert.Equal(started[0], started[1]);
    }

    [Fact]
    public void A_looped_routine_whose_condition_holds_runs_again_once_the_previous_run_ended()
    {
        using var h = new OverlayHarness();
        var runs = new List<long>();
        IEnumerator TwoFrames()
        {
            runs.Add(h.Host.World.FrameCount);
            yield return null;
            yield return null;
        }

        // The body yields twice, so a run begun in frame 1 ends in frame 3, and the next begins in
        // that same frame: starts lie 2 frames apart.
        StartLoopedCoroutineOnMain(() => true, TwoFrames);
        h.Host.RunFrames(9);

        Assert.True(runs.Count >= 3);
        Assert.All(runs.Zip(runs.Skip(1)), pair => Assert.Equal(2, pair.Second - pair.First));
    }
}
