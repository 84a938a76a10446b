using System.Diagnostics;
using DevConsole;
using Engine;

namespace Bench;

/// <summary>The developer console under load: `console-capture` logs 100,000 messages from 8
/// threads while the main thread runs frames.</summary>
internal static class ConsoleBenchmarks
{
    private const int Threads = 8;
    private const int Messages = 100_000;

    public static bool TryRun(string[] args)
    {
        switch (args[0])
        {
            case "console-capture":
                Capture();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Prints the cost on the logging threads (the console's handler alone, and the whole
    /// platform log call), the largest list size seen, and whether every entry was announced once.</summary>
    private static void Capture()
    {
        AppLog.EchoToStandardError = false;
        AppLog.CaptureStackTraces = false;
        var host = new HeadlessHost { SettleBudget = TimeSpan.Zero };
        var console = InGameConsole.CreateAndAttach();
        InGameConsoleViewManager.StartLoopedCoroutineOnMain(InGameConsole.HasMainThreadActions, InGameConsole.ExecuteOnMainThread);
        long notified = 0;
        InGameConsole.LogCountChanged += () => notified++;
        InGameConsole.LogsShifted += () => notified++;

        // Warm the pool and the code paths, then start counting from an idle capture.
        for (int i = 0; i < 2000; i++) AppLog.Log("warm-up");
        console.WaitUntilIdle(TimeSpan.FromSeconds(30));
        host.Frame();
        host.Frame();
        notified = 0;

        var texts = Enumerable.Range(0, Messages).Select(i => $"message {i} from the benchmark").ToArray();
        var handlerTimes = new double[Messages];
        var platformTimes = new double[Messages];
        int maxSeen = 0;
        var start = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (int i = t; i < Messages; i += Threads)
            {
                long t0 = Stopwatch.GetTimestamp();
                // Every other message goes through the whole platform call; the rest reach the
                // handler directly, so both costs are seen under the same load.
                if ((i & 1) == 0)
                {
                    AppLog.Log(texts[i]);
                    platformTimes[i] = Micros(Stopwatch.GetTimestamp() - t0);
                }
                else
                {
                    console.OnLogMessageReceived(texts[i], "", LogType.Log);
                    handlerTimes[i] = Micros(Stopwatch.GetTimestamp() - t0);
                }
            }
        }) { Name = $"logger {t}" }).ToList();
        workers.ForEach(w => w.Start());

        bool finished = false;
        while (!finished)
        {
            finished = workers.TrueForAll(w => !w.IsAlive) && console.WaitUntilIdle(TimeSpan.Zero);
            host.Frame();
            lock (console.LogLock) maxSeen = Math.Max(maxSeen, console.Logs!.Count);
            if (start.Elapsed > TimeSpan.FromSeconds(120)) break;
        }
        double loggedIn = start.Elapsed.TotalMilliseconds;
        host.Frame();
        host.Frame();

        var handler = handlerTimes.Where((_, i) => (i & 1) == 1).Order().ToArray();
        var platform = platformTimes.Where((_, i) => (i & 1) == 0).Order().ToArray();
        System.Console.WriteLine($"console-capture: {Messages} messages from {Threads} threads in {loggedIn:F0} ms, finished: {finished}");
        System.Console.WriteLine($"  handler on the logging thread: median {handler[handler.Length / 2]:F2} us, p99 {handler[(int)(handler.Length * 0.99)]:F2} us, max {handler[^1]:F1} us");
        System.Console.WriteLine($"  whole log call (no stack trace): median {platform[platform.Length / 2]:F2} us, p99 {platform[(int)(platform.Length * 0.99)]:F2} us, max {platform[^1]:F1} us");
        System.Console.WriteLine($"  entries held: {console.LogCount}, most seen at a frame: {maxSeen} (limit {console.MaxTrackedLogCount})");
        System.Console.WriteLine($"  notifications delivered: {notified} for {Messages} captured entries: {(notified == Messages ? "one each" : "MISMATCH")}");
        console.DeAttachConsole();
    }

    private static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
