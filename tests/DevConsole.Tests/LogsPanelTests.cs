/*
 * Tests the logs panel's scrolling list, which sizes its content for all entries but creates row
 * objects just for those near the view and reuses them on scrolling. LogMany waits for capture and
 * runs frames, so the panel has caught up when the assertions run; tests that call AppLog
 * themselves must do both. Scrolling is imitated by moving LogsContent and then calling
 * UpdateScroll, which reassigns the rows. Other tests cover the details shown for a tapped row and
 * the look of each kind.
 */
using System.Numerics;
using DevConsole.Config;
using DevConsole.Logs;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Text;

namespace DevConsole.Tests;

[Collection("Static state")]
public sealed class LogsPanelTests
{
    /// <summary>
    /// Pairs the index of a row with the message it displays, so a reused row that kept its old
    /// text shows up as a mismatch.
    /// </summary>
    private static List<(int Index, string Message)> Rows(InGameConsoleLogsPanel panel) =>
        panel.VisibleLogs.Select(r => (r.CurrentLogIndex, r.Log.Message)).ToList();

    [Fact]
    public void With_no_entries_the_content_is_as_high_as_the_view_and_no_row_exists()
    {
        using var h = new OverlayHarness();
        var panel = h.Logs;

        // The content never gets lower than the view, even with nothing to list.
        Assert.Equal(panel.HeightOfLogsView, panel.LogsContent.Height);
        Assert.Empty(panel.VisibleLogs);
        Assert.Null(panel.FirstVisibleLogsIndex);
        Assert.Empty(panel.LogsContent.SceneObject.Children);
    }

    [Fact]
    public void With_200_entries_only_the_rows_near_the_view_exist_each_at_its_index()
    {
        using var h = new OverlayHarness();
        h.LogMany(200);
        var panel = h.Logs;

        // 200 entries at 42 units each.
        Assert.Equal(8400f, panel.LogsContent.Height);
        // Gives the index of the last row expected within the view plus its tolerance. If the two
        // added up to 600, 600 / 42 is 14.3, rounded up to 15, so rows 0 to 15 exist; hence the
        // reach + 1 below.
        int reach = (int)MathF.Ceiling((panel.HeightOfLogsView + InGameConsoleLogsPanel.VIEW_BOUNDS_TOLERANCE) / InGameConsoleLogsPanel.LOG_ITEM_HEIGHT);
        Assert.Equal(Enumerable.Range(0, reach + 1).Select(i => (i, "m" + i)), Rows(panel));
        var first = panel.VisibleLogs[0].Behaviour;
        // Neighbouring rows differ in shade: row 0 is dark grey and row 1 black.
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 1f), first.BackgroundImage.Color);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), panel.VisibleLogs[1].Behaviour.BackgroundImage.Color);
        // Rows hang down from the top of the content, so Y is negative: row 5 sits at -210.
        Assert.Equal(-42f * 5, panel.VisibleLogs[5].Behaviour.RectTransform.AnchoredPosition.Y);
    }

    [Fact]
    public void Scrolling_down_returns_the_rows_above_to_the_pool_and_reuses_them_below()
    {
        using var h = new OverlayHarness();
        h.LogMany(200);
        var panel = h.Logs;
        int rowObjects = panel.LogsContent.SceneObject.Children.Count;

        // Moving the content up by 4200 brings entry 100 to the top edge. The tolerance keeps one
        // more row above it, so the first index is 99.
        panel.LogsContent.AnchoredPosition = new Vector2(0, 42f * 100);
        panel.UpdateScroll(default);

        var rows = Rows(panel);
        Assert.Equal(99, rows[0].Index);
        Assert.All(rows, r => Assert.Equal("m" + r.Index, r.Message));
        Assert.Equal(rows.Select(r => r.Index), Enumerable.Range(99, rows.Count));
        // In mid-list a row is needed above the view as well, which at the top had no counterpart,
        // so a growth of two objects is accepted.
        Assert.True(panel.LogsContent.SceneObject.Children.Count <= rowObjects + 2);

        panel.LogsContent.AnchoredPosition = Vector2.Zero;
        panel.UpdateScroll(default);
        Assert.Equal(0, panel.FirstVisibleLogsIndex);
        Assert.All(Rows(panel), r => Assert.Equal("m" + r.Index, r.Message));
    }

    [Fact]
    public void A_new_entry_in_a_full_list_shifts_what_every_row_shows_without_new_rows()
    {
        using var h = new OverlayHarness();
        h.LogMany(200);
        var panel = h.Logs;
        var before = panel.VisibleLogs.ToList();
        int rowObjects = panel.LogsContent.SceneObject.Children.Count;

        // The list is full, so m0 leaves and every entry moves down one index: the row at index i
        // must now show m(i + 1).
        h.LogMany(1, first: 200);

        Assert.Equal(before, panel.VisibleLogs);
        Assert.Equal(rowObjects, panel.LogsContent.SceneObject.Children.Count);
        Assert.All(Rows(panel), r => Assert.Equal("m" + (r.Index + 1), r.Message));
    }

    [Fact]
    public void A_tap_on_a_shifted_row_shows_the_entry_it_displays()
    {
        using var h = new OverlayHarness();
        // Opens the logs panel, so that the tap below can hit a row.
        h.Tap(h.View.SwitchingButton!.SceneObject);
        h.LogMany(200);
        h.LogMany(1, first: 200);
        var row = h.Logs.VisibleLogs[3];

        h.Tap(row.SceneObject);

        // Row 3 first showed m3 and shows m4 after the shift. The details must follow what is
        // displayed now, not the entry the row was first given.
        Assert.Equal("<b>m4</b>\n<size=32>" + row.Log.StackTrace + "</size>", h.Logs.DetailsText.Value);
        Assert.Equal(new Color(1, 1, 1, 1), h.Logs.DetailsText.Color);
    }

    [Fact]
    public void A_lowered_limit_takes_away_the_rows_left_past_the_end()
    {
        using var h = new OverlayHarness();
        h.LogMany(200);
        InGameConsoleConfig.SetMaxTrackedLogCount(10);

        h.LogMany(1, first: 200);

        // Of m0 to m200 the newest ten stay: m191 to m199 and m200.
        Assert.Equal(Enumerable.Range(191, 9).Select(i => "m" + i).Append("m200"), Rows(h.Logs).Select(r => r.Message));
        // Ten rows need 420 units, which does not exceed the view, so the content falls back to
        // the height of the view.
        Assert.Equal(h.Logs.HeightOfLogsView, h.Logs.LogsContent.Height);
    }

    [Theory]
    [InlineData(LogType.Error, 1f, 0f, 0f)]
    [InlineData(LogType.Warning, 1f, 0.5f, 0.3f)]
    [InlineData(LogType.Log, 1f, 1f, 1f)]
    public void Rows_are_coloured_by_kind(LogType type, float r, float g, float b)
    {
        using var h = new OverlayHarness();
        if (type == LogType.Error) AppLog.Error("x");
        else if (type == LogType.Warning) AppLog.Warning("x");
        else AppLog.Log("x");
        // The entry is captured in the background and the row is built in a frame, so both steps
        // have to happen before a row can be read.
        h.Console.WaitUntilIdle(TimeSpan.FromSeconds(10));
        h.Host.Frame();

        var text = h.Logs.VisibleLogs.Single().Behaviour.LogText;
        Assert.Equal(new Color(r, g, b, 1f), text.Color);
        Assert.Equal(FontStyle.Normal, text.FontStyle);
    }

    [Fact]
    public void Exceptions_show_bold_in_magenta()
    {
        using var h = new OverlayHarness();
        AppLog.Exception(new InvalidOperationException("broken"));
        h.Console.WaitUntilIdle(TimeSpan.FromSeconds(10));
        h.Host.Frame();

        var text = h.Logs.VisibleLogs.Single().Behaviour.LogText;
        // Bold sets exceptions apart from errors, warnings and logs, which the test above expects
        // in the normal style.
        Assert.Equal((new Color(1f, 0f, 1f, 1f), FontStyle.Bold), (text.Color, text.FontStyle));
    }
}
