/*
 * Tests the tools around the logs panel on a headless overlay: kind toggles, search, collapse,
 * times, copy, save and clear. A tool changes the model or the capture, the panel rebuilds its
 * rows from that, and the tests mostly read the result back as row text. ShowLogs opens the panel
 * that the tools work on. The clock, the profile folder and the stack trace switch are shared by
 * the whole process, so a test that changes them restores them in a finally block.
 */
using DevConsole.Capture;
using DevConsole.Config;
using DevConsole.Logs;
using DevConsole.Tools;
using Engine.Platform;

namespace DevConsole.Tests;

[Collection("Static state")]
public sealed class LogsToolsTests
{
    /// <summary>
    /// Sorts by index, so the result does not depend on the order in which the panel keeps its
    /// rows. Rows exist just near the view, so this gives the full list only when the list is
    /// short.
    /// </summary>
    private static List<string> RowTexts(OverlayHarness h) =>
        h.Logs.VisibleLogs.OrderBy(r => r.CurrentLogIndex).Select(r => r.Behaviour.LogText.Value).ToList();

    /// <summary>Logs each message after the one before it has been captured, so the list keeps this order.</summary>
    private static void LogInOrder(OverlayHarness h, params string[] messages)
    {
        foreach (var m in messages)
        {
            AppLog.Log(m);
            Assert.True(h.Console.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        }
        h.Host.Frame();
        h.Host.Frame();
    }

    /// <summary>
    /// Returns a harness with the logs panel open; the caller owns it and must dispose it.
    /// </summary>
    private static OverlayHarness ShowLogs()
    {
        var h = new OverlayHarness();
        h.Tools.Show(ConsoleView.Logs);
        h.Host.Frame();
        return h;
    }

    [Fact]
    public void The_logs_toolbar_shows_with_the_logs_panel_only_and_the_view_bar_with_any_view()
    {
        using var h = new OverlayHarness();
        Assert.False(h.Tools.LogsToolbar.SceneObject.ActiveSelf || h.Tools.ViewBar.SceneObject.ActiveSelf);

        h.Tap(h.View.SwitchingButton!.SceneObject);
        h.Host.Frame();
        Assert.True(h.Tools.LogsToolbar.SceneObject.ActiveSelf && h.Tools.ViewBar.SceneObject.ActiveSelf);

        // The second tap moves on from the logs to the commands panel, so the logs toolbar goes
        // while the view bar stays.
        h.Tap(h.View.SwitchingButton!.SceneObject);
        h.Host.Frame();
        Assert.False(h.Tools.LogsToolbar.SceneObject.ActiveSelf);
        Assert.True(h.Tools.ViewBar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hiding_warnings_takes_their_rows_away_and_new_warnings_stay_out()
    {
        using var h = ShowLogs();
        h.LogMany(3, "info");
        AppLog.Warning("careful");
        h.LogMany(1, "late");

        h.Tools.ToggleKind(LogKind.Warning);
        // Logged while warnings are hidden; the LogMany after it waits until this entry has been
        // captured too.
        AppLog.Warning("careful again");
        h.LogMany(1, "later");

        Assert.Equal(["info0", "info1", "info2", "late0", "later0"], RowTexts(h));
        Assert.Equal(MathF.Max(5 * InGameConsoleLogsPanel.LOG_ITEM_HEIGHT, h.Logs.HeightOfLogsView), h.Logs.LogsContent.Height);

        h.Tools.ToggleKind(LogKind.Warning);
        // Five logs and both warnings. The one logged while its kind was hidden appears as well,
        // so hiding keeps entries out of the rows but not out of the list.
        Assert.Equal(7, RowTexts(h).Count);
        Assert.False(h.Logs.IsFiltered);
    }

    [Fact]
    public void The_search_field_filters_the_rows_as_it_is_typed()
    {
        using var h = ShowLogs();
        LogInOrder(h, "ring polished", "gem set", "ring cut");

        // Assigning the value stands for typing. The rows are read straight afterwards without a
        // frame, so the filter must act at once. "g" is in all three messages.
        h.Tools.SearchField.Value = "g";
        var afterG = RowTexts(h).Count;
        h.Tools.SearchField.Value = "ring";
        var afterRing = RowTexts(h);
        h.Tools.SearchField.Value = "ring c";

        Assert.Equal(3, afterG);
        Assert.Equal(["ring polished", "ring cut"], afterRing);
        Assert.Equal(["ring cut"], RowTexts(h));
    }

    [Fact]
    public void Collapse_and_times_decorate_the_rows()
    {
        using var h = ShowLogs();
        WallClock.Set(new DateTime(2026, 1, 2, 3, 4, 5, 600, DateTimeKind.Utc));
        try
        {
            LogInOrder(h, "tick", "tick", "tick", "tock");

            h.Tools.ToggleCollapse();
            h.Host.Frame();
            // The count is put in front only of entries that repeat, so "tock" has none.
            Assert.Equal(["(3) tick", "tock"], RowTexts(h));

            h.Tools.ToggleTimes();
            // The time comes before the repeat count and shows milliseconds.
            Assert.Equal(["03:04:05.600 (3) tick", "03:04:05.600 tock"], RowTexts(h));

            h.Tools.ToggleCollapse();
            // Collapse and times are independent: switching collapse off leaves the times on.
            Assert.Equal(["03:04:05.600 tick", "03:04:05.600 tick", "03:04:05.600 tick", "03:04:05.600 tock"], RowTexts(h));
        }
        finally
        {
            WallClock.Reset();
        }
    }

    [Fact]
    public void Copy_puts_the_tapped_entry_with_its_stack_trace_on_the_clipboard()
    {
        using var h = ShowLogs();
        var copied = new List<string>();
        // Text meant for the clipboard lands in the list, where the test can read it.
        Clipboard.UseForTests(copied.Add);
        AppLog.Error("broken ring");
        h.Console.WaitUntilIdle(TimeSpan.FromSeconds(10));
        h.Host.Frame();
        h.Host.Frame();

        // Nothing has been tapped yet, so there is no entry to copy and the clipboard stays
        // untouched.
        h.Tools.CopyTapped();
        Assert.Empty(copied);
        h.Tap(h.Logs.VisibleLogs[0].SceneObject);
        h.Tools.CopyTapped();

        var entry = h.Logs.VisibleLogs[0].Log;
        Assert.NotEmpty(entry.StackTrace);
        // The message comes first and the stack trace below it, without the line break at its end.
        Assert.Equal(["broken ring\n" + entry.StackTrace.TrimEnd('\n')], copied);
        Assert.Equal("entry copied", h.Tools.StatusText);
    }

    [Fact]
    public void Without_a_clipboard_a_copy_is_logged_and_reported()
    {
        using var h = ShowLogs();
        h.LogMany(1, "to copy");
        h.Tap(h.Logs.VisibleLogs[0].SceneObject);
        var logged = new List<string>();
        // Handlers run on the thread that logs, which need not be the test's, hence the lock
        // around the list.
        LogMessageHandler listener = (m, _, _) => { lock (logged) logged.Add(m); };
        AppLog.MessageLogged += listener;
        try
        {
            h.Tools.CopyTapped();
        }
        finally
        {
            AppLog.MessageLogged -= listener;
        }

        Assert.Equal("no clipboard here", h.Tools.StatusText);
        // The status line carries a short notice while the log gets the longer message.
        Assert.Contains(logged, m => m.StartsWith("Clipboard: there is no clipboard here", StringComparison.Ordinal));
    }

    [Fact]
    public void Save_writes_every_held_entry_to_the_profile_logs_folder()
    {
        string profile = Directory.CreateTempSubdirectory("console-save-").FullName;
        string before = Profile.Directory;
        Profile.Directory = profile;
        try
        {
            // Declared inside the try, so the harness is disposed, and its workers awaited, before
            // the finally block restores the shared settings.
            using var h = ShowLogs();
            WallClock.Set(new DateTime(2026, 5, 6, 7, 8, 9, 10, DateTimeKind.Utc));
            // With stack traces off, an entry is exactly one line, which lets the whole file be
            // compared.
            AppLog.CaptureStackTraces = false;
            h.LogMany(2, "saved");
            AppLog.Warning("careful");
            Assert.True(h.Console.WaitUntilIdle(TimeSpan.FromSeconds(10)));
            h.Host.Frame();
            // Warnings are hidden before saving, yet the file must contain "careful": saving takes
            // the held entries and not the filtered rows.
            h.Tools.ToggleKind(LogKind.Warning);

            string path = h.Tools.SaveAll()!;

            // The file name comes from the fixed clock, down to the second: 2026-05-06 07:08:09
            // gives 20260506-070809.
            Assert.Equal(Path.Combine(profile, "logs", "console-20260506-070809.txt"), path);
            Assert.Equal(
                "2026-05-06 07:08:09.010Z [Log] saved0\n2026-05-06 07:08:09.010Z [Log] saved1\n2026-05-06 07:08:09.010Z [Warning] careful\n",
                File.ReadAllText(path));
            // A second save in the same second keeps the first file.
            Assert.NotEqual(path, h.Tools.SaveAll());
        }
        finally
        {
            AppLog.CaptureStackTraces = true;
            WallClock.Reset();
            Profile.Directory = before;
        }
    }

    [Fact]
    public void A_saved_entry_keeps_its_stack_trace_indented_below_it()
    {
        var text = new System.Text.StringBuilder();
        LogExport.AppendEntry(text, new CapturedLog(0, new LogEntry(LogKind.Exception, "boom", "at A()\nat B()\n"), new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks));
        // Each line of the trace is indented by four spaces, and the line break at the end of the
        // trace adds no empty line.
        Assert.Equal("2026-01-01 00:00:00.000Z [Exception] boom\n    at A()\n    at B()\n", text.ToString());
    }

    [Fact]
    public void Clear_empties_the_capture_and_the_rows_and_the_counts()
    {
        using var h = ShowLogs();
        h.LogMany(30);

        h.Tools.ClearAll();
        h.Host.Frame();

        Assert.Empty(h.Logs.VisibleLogs);
        Assert.Equal(0, h.Console.LogCount);
        // With no rows left, the content shrinks from the height of 30 rows to that of the view.
        Assert.Equal(h.Logs.HeightOfLogsView, h.Logs.LogsContent.Height);
        Assert.Equal(0, h.Tools.Model.CountOf(LogKind.Log));

        h.LogMany(1, "fresh");
        Assert.Equal(["fresh0"], RowTexts(h));
    }

    [Fact]
    public void With_10000_entries_a_filter_shows_only_the_rows_near_the_view()
    {
        using var h = ShowLogs();
        InGameConsoleConfig.SetMaxTrackedLogCount(10_000);
        AppLog.CaptureStackTraces = false;
        try
        {
            // Every tenth message, starting with 0, begins with "tenth", which makes 1000 of the
            // 10,000. They are not awaited one by one, so the checks below use counts and prefixes
            // and no order.
            for (int i = 0; i < 10_000; i++) AppLog.Log(i % 10 == 0 ? "tenth " + i : "entry " + i);
            Assert.True(h.Console.WaitUntilIdle(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            AppLog.CaptureStackTraces = true;
        }
        h.Host.Frame();
        h.Host.Frame();

        h.Tools.SearchField.Value = "tenth";

        Assert.Equal(1000, h.Tools.Model.ShownCount);
        Assert.Equal(1000 * 42f, h.Logs.LogsContent.Height);
        // The content is sized for 1000 matches (42,000 units), but the number of rows depends on
        // the view, so it has to stay small.
        Assert.InRange(h.Logs.VisibleLogs.Count, 1, 40);
        Assert.All(h.Logs.VisibleLogs, r => Assert.StartsWith("tenth", r.Log.Message));
    }
}
