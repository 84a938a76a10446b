/*
 * Drives the console's views through the overlay harness, once by the cycling shortcut and once by
 * tapping the corner button, and reads the outcome from Tools.Current after a frame.
 */
using DevConsole.Tools;
using Engine.Input;

namespace DevConsole.Tests;

[Collection("Static state")]
public sealed class ToolsViewTests
{
    [Fact]
    public void The_shortcut_cycles_through_every_view_and_back_to_none()
    {
        using var h = new OverlayHarness();
        bool press = false;
        ShortcutKeys.UseForTests(k => press && k == InGameConsoleTools.CycleViewsKey);
        var seen = new List<ConsoleView>();
        for (int i = 0; i < 6; i++)
        {
            // One press is a frame with the key down followed by one with it up, so six rounds
            // make six separate presses.
            press = true;
            h.Host.Frame();
            press = false;
            h.Host.Frame();
            seen.Add(h.Tools.Current);
        }
        Assert.Equal([ConsoleView.Logs, ConsoleView.Commands, ConsoleView.Analytics, ConsoleView.RemoteConfig, ConsoleView.Ads, ConsoleView.None], seen);
    }

    /// <summary>
    /// The button has a shorter cycle than the shortcut: Logs, Commands, None. From Analytics,
    /// RemoteConfig or Ads, which lie outside it, a tap goes to Logs.
    /// </summary>
    [Theory]
    [InlineData(ConsoleView.Logs, ConsoleView.Commands)]
    [InlineData(ConsoleView.Commands, ConsoleView.None)]
    [InlineData(ConsoleView.Analytics, ConsoleView.Logs)]
    [InlineData(ConsoleView.RemoteConfig, ConsoleView.Logs)]
    [InlineData(ConsoleView.Ads, ConsoleView.Logs)]
    public void No_bar_covers_the_switching_button(ConsoleView shown, ConsoleView afterTap)
    {
        using var h = new OverlayHarness();
        h.Tools.Show(shown);
        h.Host.Frame();

        h.Tap(h.View.SwitchingButton!.SceneObject);
        h.Host.Frame();

        Assert.Equal(afterTap, h.Tools.Current);
    }
}
