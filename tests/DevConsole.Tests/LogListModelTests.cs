/*
 * Tests the model that turns captured entries into the rows to show. Sync takes in what the
 * console has captured, dropped or cleared since the last call; search text, hidden kinds and
 * collapse then decide which held entries appear. A filter change acts at once on entries already
 * synced, while new entries need another Sync. Shown flattens the result into strings, so that a
 * test can compare content, order and repeat counts in one assertion. The model reads the console
 * directly, so no test here calls Deliver.
 */
using DevConsole.Capture;
using DevConsole.Config;
using DevConsole.Tools;
using Engine.Platform;

namespace DevConsole.Tests;

[Collection("Static state")]
public sealed class LogListModelTests
{
    /// <summary>
    /// Lists the rows as text, adding the repeat count when it is not 1: two merged warnings read
    /// "slow frame x2". It also asserts that every index below ShownCount can be read.
    /// </summary>
    private static List<string> Shown(LogListModel model)
    {
        var shown = new List<string>();
        for (int i = 0; i < model.ShownCount; i++)
        {
            Assert.True(model.TryGetShown(i, out var entry, out _, out int repeat));
            shown.Add(repeat == 1 ? entry.Message : $"{entry.Message} x{repeat}");
        }
        return shown;
    }

    /// <summary>
    /// Logs two logs, two warnings and one error, numbers the tests below depend on. The two
    /// warnings share their text so that collapse has something to merge.
    /// </summary>
    private static void LogMixed(ConsoleHarness h)
    {
        h.Log("level started");
        h.Log("slow frame", LogType.Warning);
        h.Log("ad failed", LogType.Error);
        h.Log("level finished");
        h.Log("slow frame", LogType.Warning);
    }

    [Theory]
    [InlineData(LogKind.Warning, new[] { "level started", "ad failed", "level finished" })]
    [InlineData(LogKind.Log, new[] { "slow frame", "ad failed", "slow frame" })]
    [InlineData(LogKind.Error, new[] { "level started", "slow frame", "level finished", "slow frame" })]
    public void Hiding_a_kind_leaves_the_others_in_order_and_the_counts_stand(LogKind hidden, string[] expected)
    {
        using var h = new ConsoleHarness();
        LogMixed(h);
        var model = new LogListModel(h.Console);
        model.Sync();

        model.SetKindShown(hidden, false);

        Assert.Equal(expected, Shown(model));
        // IsOpen is false while a filter is holding entries back.
        Assert.False(model.IsOpen);
        // The counts cover held entries and not shown ones, so hiding a kind leaves its own count
        // unchanged.
        Assert.Equal((2, 2, 1, 0), (model.CountOf(LogKind.Log), model.CountOf(LogKind.Warning), model.CountOf(LogKind.Error), model.CountOf(LogKind.Exception)));
    }

    [Fact]
    public void Search_filters_as_the_text_is_typed_and_widens_again_when_it_is_cut()
    {
        using var h = new ConsoleHarness();
        LogMixed(h);
        var model = new LogListModel(h.Console);
        model.Sync();
        var steps = new List<List<string>>();

        // The order matters: the text narrows, changes case, narrows to one match, then gets
        // shorter. The step from "level f" back to "level" must bring "level started" back, which
        // filtering just the previous result could not do.
        foreach (var text in new[] { "l", "lev", "LEVE", "level", "level f", "level", "" })
        {
            model.SetSearch(text);
            steps.Add(Shown(model));
        }

        // All five messages contain an "l", "slow frame" and "ad failed" included.
        Assert.Equal(["level started", "slow frame", "ad failed", "level finished", "slow frame"], steps[0]);
        Assert.Equal(["level started", "level finished"], steps[1]);
        // "LEVE" finds the lower-case messages, so the search ignores case.
        Assert.Equal(["level started", "level finished"], steps[2]);
        Assert.Equal(["level started", "level finished"], steps[3]);
        Assert.Equal(["level finished"], steps[4]);
        Assert.Equal(["level started", "level finished"], steps[5]);
        Assert.Equal(5, steps[6].Count);
        Assert.True(model.IsOpen);
    }

    [Fact]
    public void New_entries_reach_the_filtered_rows_only_when_they_match()
    {
        using var h = new ConsoleHarness();
        var model = new LogListModel(h.Console);
        model.SetSearch("frame");
        LogMixed(h);
        // Sync reports whether anything changed, so a second call with nothing new in between
        // returns false.
        Assert.True(model.Sync());
        Assert.False(model.Sync());

        h.Log("frame budget exceeded");
        h.Log("other");
        model.Sync();

        Assert.Equal(["slow frame", "slow frame", "frame budget exceeded"], Shown(model));
    }

    [Fact]
    public void Collapse_shows_identical_entries_once_with_their_count_where_they_first_appeared()
    {
        using var h = new ConsoleHarness();
        // Errors carry the stack of their call; two calls from different lines would differ.
        AppLog.CaptureStackTraces = false;
        try
        {
            LogMixed(h);
            // Has the text of the two warnings but another kind, so it must get a row of its own.
            h.Log("slow frame", LogType.Log);
        }
        finally
        {
            AppLog.CaptureStackTraces = true;
        }
        var model = new LogListModel(h.Console);
        model.SetCollapse(true);
        model.Sync();
        // This error arrives after the rows were built. It has to raise the count of the existing
        // "ad failed" row in place instead of adding a row at the end.
        AppLog.CaptureStackTraces = false;
        try
        {
            h.Log("ad failed", LogType.Error);
        }
        finally
        {
            AppLog.CaptureStackTraces = true;
        }
        model.Sync();

        // The same message as a log is not the same entry as the warning.
        Assert.Equal(["level started", "slow frame x2", "ad failed x2", "level finished", "slow frame"], Shown(model));
        model.SetCollapse(false);
        // Five mixed entries, the extra log and the late error make 7: collapsing merges rows but
        // keeps the entries.
        Assert.Equal(7, model.ShownCount);
    }

    [Fact]
    public void Entries_with_the_same_message_but_another_stack_trace_stay_apart_when_collapsed()
    {
        using var h = new ConsoleHarness();
        FromTheShop(h);
        FromTheLevel(h);
        FromTheShop(h);
        var model = new LogListModel(h.Console);
        model.SetCollapse(true);
        model.Sync();

        // The stack trace is part of what makes entries identical. The two errors from FromTheShop
        // merge, while the one from FromTheLevel keeps its own row despite the equal text.
        Assert.Equal(["ad failed x2", "ad failed"], Shown(model));
        Assert.Contains(nameof(FromTheShop), h.Console.Logs![0].StackTrace);
    }

    /// <summary>
    /// Without inlining, each helper keeps its own frame in the stack trace. Inlined, its name
    /// could vanish from the trace, and the test looks for that name.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FromTheShop(ConsoleHarness h) => h.Log("ad failed", LogType.Error);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FromTheLevel(ConsoleHarness h) => h.Log("ad failed", LogType.Error);

    [Fact]
    public void Entries_leaving_a_full_list_leave_the_counts_the_rows_and_the_repeat_counts()
    {
        using var h = new ConsoleHarness();
        InGameConsoleConfig.SetMaxTrackedLogCount(4);
        var model = new LogListModel(h.Console);
        model.SetCollapse(true);
        h.Log("a");
        h.Log("a");
        h.Log("b", LogType.Warning);
        h.Log("a");
        model.Sync();
        Assert.Equal(["a x3", "b"], Shown(model));

        h.Log("c");
        h.Log("c");
        model.Sync();

        // The limit is 4, so the two c entries push out the first two a entries and b, a, c, c
        // remain. The row for "a" moves behind "b", because the oldest "a" still held was logged
        // after it.
        Assert.Equal(["b", "a", "c x2"], Shown(model));
        // The three logs are a, c and c; entries that left are taken off the count of their kind.
        Assert.Equal((3, 1), (model.CountOf(LogKind.Log), model.CountOf(LogKind.Warning)));
        Assert.Equal(4, model.HeldCount);
    }

    [Fact]
    public void After_a_clear_the_model_holds_nothing_and_takes_only_what_comes_next()
    {
        using var h = new ConsoleHarness();
        LogMixed(h);
        var model = new LogListModel(h.Console);
        model.Sync();
        h.Console.ClearLogs();
        // Dropping entries counts as a change too, so Sync returns true although nothing new was
        // logged.
        Assert.True(model.Sync());
        Assert.Equal(0, model.HeldCount);

        h.Log("after");
        model.Sync();

        Assert.Equal(["after"], Shown(model));
        Assert.Equal(1, model.CountOf(LogKind.Log));
        Assert.Equal(0, model.CountOf(LogKind.Warning));
    }

    [Fact]
    public void Rows_carry_the_time_their_entry_was_captured()
    {
        using var h = new ConsoleHarness();
        WallClock.Set(new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc));
        try
        {
            h.Log("timed");
        }
        finally
        {
            // The clock is released before Sync, so the fixed time can reach the row only if it
            // was stored with the entry at capture.
            WallClock.Reset();
        }
        var model = new LogListModel(h.Console);
        model.Sync();

        Assert.True(model.TryGetShown(0, out _, out var time, out _));
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc), time);
        Assert.True(h.Console.TryGetLogItem(0, out _, out var held));
        Assert.Equal(time, held);
    }
}
