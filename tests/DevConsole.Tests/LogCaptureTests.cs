/*
 * Tests how logged messages become stored entries: a filter by kind, a list with an upper bound,
 * and notifications that are queued and reach the counters when Deliver runs. Most tests log
 * through ConsoleHarness, call Deliver if they need the counters, and compare Messages,
 * CountChanged and Shifted. An arrival counts as CountChanged while the list grows and as Shifted
 * once it pushes older entries out. Limits and allowed kinds are static settings, so the class
 * joins the "Static state" collection, whose tests xUnit does not run in parallel with each other.
 */
using DevConsole.Capture;
using DevConsole.Config;
using Engine.Platform;

namespace DevConsole.Tests;

[Collection("Static state")]
public sealed class LogCaptureTests
{
    [Fact]
    public void The_201st_entry_removes_the_oldest_and_reports_a_shift()
    {
        using var h = new ConsoleHarness();
        h.LogMany(200);
        h.Deliver();
        // 200 entries just fill the default limit, so there are 200 growth notifications and no
        // shift yet.
        Assert.Equal((200, 0), (h.CountChanged, h.Shifted));

        h.Log("m201");
        h.Deliver();

        // The list still holds 200 after this arrival, so CountChanged stays put and the shift
        // counter alone moves.
        Assert.Equal((200, 1), (h.CountChanged, h.Shifted));
        var messages = h.Messages();
        Assert.Equal(200, messages.Count);
        Assert.Equal("m2", messages[0]);
        Assert.Equal("m201", messages[^1]);
    }

    [Fact]
    public void A_lowered_limit_removes_several_entries_at_once()
    {
        using var h = new ConsoleHarness();
        h.LogMany(200);
        InGameConsoleConfig.SetMaxTrackedLogCount(10);
        h.Log("new");
        h.Deliver();

        // With the limit at 10, m192 to m200 (nine entries) and "new" remain, so m1 to m191 are
        // gone. Shifted is still 1, because it counts arrivals that pushed something out and not
        // the entries removed.
        Assert.Equal([.. Enumerable.Range(192, 9).Select(i => "m" + i), "new"], h.Messages());
        Assert.Equal(1, h.Shifted);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_limit_below_one_keeps_only_the_newest_entry(int limit)
    {
        using var h = new ConsoleHarness();
        InGameConsoleConfig.SetMaxTrackedLogCount(limit);
        h.LogMany(3);
        h.Deliver();

        Assert.Equal(1, h.Console.MaxTrackedLogCount);
        Assert.Equal(["m3"], h.Messages());
        // The limit is raised to 1. So m1 grows the list from 0 to 1, and m2 and m3 each replace
        // the entry before them, which gives one growth and two shifts.
        Assert.Equal((1, 2), (h.CountChanged, h.Shifted));
    }

    [Fact]
    public void An_exception_is_captured_even_when_not_allowed_and_nothing_after_it()
    {
        using var h = new ConsoleHarness();
        InGameConsoleConfig.SetTrackingLogTypes(false, false, false, false, false);
        h.Log("before");
        h.Log("boom", LogType.Exception);
        h.Log("after");
        // Set after the exception on purpose: the console has detached by then, so it must keep
        // its default limit instead of following the config.
        InGameConsoleConfig.SetMaxTrackedLogCount(5);

        Assert.Equal(["InvalidOperationException: boom"], h.Messages());
        Assert.False(h.Console.IsAttached);
        Assert.Equal(InGameConsole.DefaultMaxTrackedLogCount, h.Console.MaxTrackedLogCount);
        Assert.True(InGameConsoleConfig.StopAfterAnyException);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_assertion_without_the_stop_flag_is_captured_only_when_allowed(bool assertAllowed, int captured)
    {
        using var h = new ConsoleHarness();
        int raised = 0;
        // The event has to fire in both cases, because an assertion is announced even when its
        // kind is not allowed into the list.
        InGameConsole.ExceptionOccured += () => Interlocked.Increment(ref raised);
        InGameConsoleConfig.StopAfterAnyException = false;
        InGameConsoleConfig.SetTrackingLogTypes(true, assertAllowed, true, true, true);

        h.Log("failed check", LogType.Assert);
        h.Log("still listening");

        Assert.Equal(1, raised);
        // The extra one is "still listening", which shows that the console went on capturing after
        // the assertion.
        Assert.Equal(captured + 1, h.Messages().Count);
        Assert.True(h.Console.IsAttached);
    }

    [Theory]
    [InlineData(LogType.Error, true, false, false, false, false)]
    [InlineData(LogType.Warning, false, false, true, false, false)]
    [InlineData(LogType.Log, false, false, false, true, false)]
    public void Only_allowed_kinds_are_captured(LogType kind, bool error, bool assert, bool warning, bool log, bool exception)
    {
        using var h = new ConsoleHarness();
        InGameConsoleConfig.SetTrackingLogTypes(error, assert, warning, log, exception);
        foreach (var type in new[] { LogType.Error, LogType.Warning, LogType.Log })
            h.Log(type.ToString(), type);

        // Logs is enumerated here, so the lock keeps a capture from changing it meanwhile. The
        // cast relies on LogType and LogKind using the same numbers for these kinds; renumbering
        // one enum alone breaks it.
        lock (h.Console.LogLock)
            Assert.Equal([(LogKind)(int)kind], h.Console.Logs!.Select(e => e.Kind));
    }

    [Fact]
    public void An_exception_on_a_background_thread_is_reported_on_that_thread()
    {
        using var h = new ConsoleHarness();
        // No managed thread has the id -1, so an event that never fires fails the comparison
        // below.
        int raisedOn = -1;
        InGameConsole.ExceptionOccured += () => raisedOn = Environment.CurrentManagedThreadId;
        int backgroundId = 0;
        var t = new Thread(() =>
        {
            backgroundId = Environment.CurrentManagedThreadId;
            AppLog.Exception(new InvalidOperationException("off the main thread"));
        });
        t.Start();
        // Join also makes the ids written on the other thread visible here.
        t.Join();

        Assert.Equal(backgroundId, raisedOn);
        Assert.NotEqual(h.Host.World.MainThread, raisedOn);
    }

    [Fact]
    public void Entries_are_read_by_index_within_range_only()
    {
        using var h = new ConsoleHarness();
        h.LogMany(2);

        Assert.False(h.Console.TryGetLogItem(-1, out _));
        // Valid indexes run from 0 to count - 1, so with two entries 2 is the first one out of
        // range.
        Assert.False(h.Console.TryGetLogItem(2, out _));
        Assert.True(h.Console.TryGetLogItem(1, out var entry));
        // The expected entry borrows the actual stack trace, which leaves kind and message as what
        // is really compared.
        Assert.Equal(new LogEntry(LogKind.Log, "m2", entry.StackTrace), entry);
    }

    [Fact]
    public void Many_threads_keep_the_bound_and_queue_one_notification_per_entry()
    {
        using var h = new ConsoleHarness();
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 500; i++) AppLog.Log($"t{t} {i}");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Capture can still be running after the logging threads end, so Deliver must wait for it
        // or the totals would come up short.
        Assert.True(h.Console.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        h.Deliver();

        Assert.Equal(200, h.Messages().Count);
        Assert.DoesNotContain(h.Messages(), m => !m.StartsWith('t'));
        // 8 threads with 500 messages make 4000 entries: the first 200 grow the list and the other
        // 3800 shift it. Order between threads is not fixed, so the messages are checked by prefix
        // alone.
        Assert.Equal((200, 3800), (h.CountChanged, h.Shifted));
    }
}
