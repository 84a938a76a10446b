/*
 * Runs one of four load cases on the in-game console, chosen by the first command-line word, and
 * prints the timings to standard output. Every case creates and attaches the console, fills it
 * through the static log calls where it needs entries, and then drives frames by hand from the
 * main thread. The capture and scroll cases use a headless host, while the two window cases share
 * one opening helper and dispose the host they get from it. Log settings, the frame rate target
 * and the console itself are static state, so a case changes them for the whole process.
 */
using System.Diagnostics;
using DevConsole;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>The developer console under load: `console-capture` logs 100,000 messages from 8
/// threads while the main thread runs frames; `console-logs-window` scrolls the logs panel with
/// 200 entries in a window (`console-logs-scroll` does the same headless, measuring the frame's
/// work without drawing); `console-commands-window` shows the commands panel. The window cases
/// take `--screenshot FILE` for the last frame.</summary>
internal static class ConsoleBenchmarks
{
    /// <summary>
    /// As 8 is even, a worker that steps by it stays on indexes of one parity: workers 0, 2, 4 and
    /// 6 make only whole platform calls, and 1, 3, 5 and 7 only direct handler calls. An odd count
    /// would mix both within each worker.
    /// </summary>
    private const int Threads = 8;
    private const int Messages = 100_000;

    public static bool TryRun(string[] args)
    {
        // The caller must pass at least one word. An unknown first word gives false with nothing
        // run, so the caller can offer it to another set of benchmarks.
        switch (args[0])
        {
            case "console-capture":
                Capture();
                return true;
            case "console-logs-scroll":
                // A missing or non-numeric count becomes 20,000, while a number that parses is
                // passed on unchanged, zero and negatives included.
                LogsScrollHeadless(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20_000);
                return true;
            case "console-logs-window":
                LogsWindow(ScreenshotArgument(args));
                return true;
            case "console-commands-window":
                CommandsWindow(ScreenshotArgument(args));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Prints the cost on the logging threads (the console's handler alone, and the whole
    /// platform log call), the largest list size seen, and whether every entry was announced once.</summary>
    private static void Capture()
    {
        // Echoing is switched off so that the timings don't include writing to standard error, and
        // stack traces are off to match the "no stack trace" label in the printed result.
        AppLog.EchoToStandardError = false;
        AppLog.CaptureStackTraces = false;
        var host = new HeadlessHost { SettleBudget = TimeSpan.Zero };
        var console = InGameConsole.CreateAndAttach();
        InGameConsoleViewManager.StartLoopedCoroutineOnMain(InGameConsole.HasMainThreadActions, InGameConsole.ExecuteOnMainThread);
        long notified = 0;
        // An entry may be announced through either event, so both feed one total that is compared
        // with the message count at the end. The increment is plain, so it relies on the events
        // being raised on one thread.
        InGameConsole.LogCountChanged += () => notified++;
        InGameConsole.LogsShifted += () => notified++;

        // Warm the pool and the code paths, then start counting from an idle capture.
        for (int i = 0; i < 2000; i++) AppLog.Log("warm-up");
        // The order matters: the capture must drain and the frames must deliver the warm-up's
        // notifications before the counter goes back to zero, or they would be counted as extra
        // ones.
        console.WaitUntilIdle(TimeSpan.FromSeconds(30));
        host.Frame();
        host.Frame();
        notified = 0;

        // The texts are built beforehand so that string formatting stays out of the timed calls.
        var texts = Enumerable.Range(0, Messages).Select(i => $"message {i} from the benchmark").ToArray();
        // Workers write to separate indexes, so these arrays need no lock. Each one is filled for
        // one parity only and keeps zeros in the other half, which the parity filters below must
        // drop before any median is taken.
        var handlerTimes = new double[Messages];
        var platformTimes = new double[Messages];
        int maxSeen = 0;
        var start = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            // Worker 3, for example, takes messages 3, 11, 19 and so on, so the workers together
            // cover each index once.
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
            // The idle check runs only once all workers have ended, as && stops early; from then
            // on they can't add entries, so idle means done. The frame still runs after the check
            // turns true and delivers what was left.
            finished = workers.TrueForAll(w => !w.IsAlive) && console.WaitUntilIdle(TimeSpan.Zero);
            host.Frame();
            // The list is read under the console's lock because capture goes on during the run. It
            // is sampled once a frame, so a higher peak between two samples isn't seen.
            lock (console.LogLock) maxSeen = Math.Max(maxSeen, console.Logs!.Count);
            // Leaving by the time limit keeps the flag false, and the summary prints it, so a
            // stalled run can be told from a complete one.
            if (start.Elapsed > TimeSpan.FromSeconds(120)) break;
        }
        double loggedIn = start.Elapsed.TotalMilliseconds;
        // These frames come after the clock is read: they give late notifications a chance to
        // arrive before the totals are compared, without adding to the printed time.
        host.Frame();
        host.Frame();

        // Keeping the odd indexes leaves 50,000 samples, so after sorting the median is element
        // 25,000 and p99 is element 49,500.
        var handler = handlerTimes.Where((_, i) => (i & 1) == 1).Order().ToArray();
        var platform = platformTimes.Where((_, i) => (i & 1) == 0).Order().ToArray();
        System.Console.WriteLine($"console-capture: {Messages} messages from {Threads} threads in {loggedIn:F0} ms, finished: {finished}");
        System.Console.WriteLine($"  handler on the logging thread: median {handler[handler.Length / 2]:F2} us, p99 {handler[(int)(handler.Length * 0.99)]:F2} us, max {handler[^1]:F1} us");
        System.Console.WriteLine($"  whole log call (no stack trace): median {platform[platform.Length / 2]:F2} us, p99 {platform[(int)(platform.Length * 0.99)]:F2} us, max {platform[^1]:F1} us");
        System.Console.WriteLine($"  entries held: {console.LogCount}, most seen at a frame: {maxSeen} (limit {console.MaxTrackedLogCount})");
        System.Console.WriteLine($"  notifications delivered: {notified} for {Messages} captured entries: {(notified == Messages ? "one each" : "MISMATCH")}");
        console.DeAttachConsole();
    }

    /// <summary>The development identifier the shipped configuration allows.</summary>
    private const string AllowedDeviceId = "7f3c9a21-4d6e-4b8a-9c05-2e1f0d3b6a77";

    /// <summary>
    /// Gives the word after the first "--screenshot", or null when the option is absent or is the
    /// last word; null means no picture is taken.
    /// </summary>
    private static string? ScreenshotArgument(string[] args)
    {
        int i = Array.IndexOf(args, "--screenshot");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Opens a window with the console built for an allowed device and its overlay shown.</summary>
    private static (WindowHost Host, InGameConsole Console, InGameConsoleView View) OpenConsoleWindow()
    {
        AppLog.EchoToStandardError = false;
        var world = new World();
        var host = new WindowHost(world);
        var console = InGameConsole.CreateAndAttach();
        // Access is decided before the view is fetched, and the callers step through the panels
        // right after this returns. They also own the host and must dispose it.
        console.DecideAccess(AllowedDeviceId);
        return (host, console, InGameConsoleViewManager.Instance);
    }

    private static readonly string[] SampleMessages =
    [
        "Level 12 started with the ring 'Aurora' and filler colour 4",
        "Ad manager: interstitial loaded from Sandbox Exchange",
        "Remote configuration fetched in 0.84 s",
        "Stage Chipping complete: 96 % of the filler removed",
        "Pixel page: first-launch pixels sent",
    ];

    private static void LogSampleEntries(WindowHost host, InGameConsole console, int count)
    {
        for (int i = 0; i < count; i++)
        {
            string text = $"[{i:D3}] {SampleMessages[i % SampleMessages.Length]}";
            // With 200 entries this gives 9 warnings (7, 30, up to 191), 9 errors (13, 36, up to
            // 197) and 182 plain messages, the same on each run.
            switch (i % 23)
            {
                case 7: AppLog.Warning(text); break;
                case 13: AppLog.Error(text); break;
                default: AppLog.Log(text); break;
            }
        }
        // Entries have to leave the capture queue and then pass through frames before the panels
        // are shown, or the first frames would include that work.
        console.WaitUntilIdle(TimeSpan.FromSeconds(10));
        host.Frame();
        host.Frame();
    }

    /// <summary>The logs panel with 200 entries, scrolled a little every frame on the headless host.</summary>
    private static void LogsScrollHeadless(int frames)
    {
        AppLog.EchoToStandardError = false;
        var host = new HeadlessHost { SettleBudget = TimeSpan.Zero };
        var console = InGameConsole.CreateAndAttach();
        console.DecideAccess(AllowedDeviceId);
        for (int i = 0; i < 200; i++) AppLog.Log($"[{i:D3}] {SampleMessages[i % SampleMessages.Length]}");
        console.WaitUntilIdle(TimeSpan.FromSeconds(10));
        var view = InGameConsoleViewManager.Instance;
        // One step from the opened overlay reaches the logs panel, which the next line relies on
        // being there.
        view.ShowNextPanel();
        view.SceneObject.AddComponent<Scroller>().Target = view.LogsPanel!.LogItemsScrollRect;
        FrameBenchmarks.Measure("console-logs-scroll", host, frames);
    }

    /// <summary>Moves a scroll view up and down, a full sweep every 600 frames.</summary>
    private sealed class Scroller : Behaviour
    {
        private int _frame;

        public ScrollRect? Target;

        protected override void Update()
        {
            // Position 1 is the start of the list and 0 its end. The cosine gives 1 at frame 0,
            // 0.5 at 150, 0 at 300 and 1 again at 600. The counter advances only while a target is
            // set, so the sweep starts at the top.
            if (Target != null) Target.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Cos(_frame++ * MathF.PI / 300f);
        }
    }

    /// <summary>Scrolls the 200-entry list up and down for 1,200 frames, uncapped, and prints the
    /// frame times; the target is 60 frames a second.</summary>
    private static void LogsWindow(string? screenshot)
    {
        var (host, console, view) = OpenConsoleWindow();
        using (host)
        {
            LogSampleEntries(host, console, 200);
            view.ShowNextPanel();
            var panel = view.LogsPanel!;
            // In the sample data number 13 is the first error. If the list has no item at that
            // index, the click is skipped and the run goes on.
            if (console.TryGetLogItem(13, out var detail)) InGameConsoleLogItem.RaiseClicked(detail);
            Application.TargetFrameRate = 0;
            // These frames are not timed, so the cost of first showing the panel stays out of the
            // figures.
            for (int i = 0; i < 60; i++) host.Frame();

            const int frames = 1200;
            var times = new double[frames];
            int mostRows = 0;
            for (int i = 0; i < frames; i++)
            {
                // The position is set before the clock starts, so the figure covers the frame that
                // reacts to the move and not the setter. The 1,200 frames make two full sweeps.
                panel.LogItemsScrollRect.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Cos(i * MathF.PI / 300f);
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                mostRows = Math.Max(mostRows, panel.VisibleLogs.Count);
            }
            // Nothing moves in these frames, so their median is the cost of showing an unchanged
            // panel, to set against the scrolling one.
            var still = new double[300];
            for (int i = 0; i < still.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                still[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
            Array.Sort(still);
            // The steps go round: from the logs panel, two calls pass the commands panel and hide
            // the overlay, and the single call after the measurement brings the logs panel back.
            view.ShowNextPanel();
            view.ShowNextPanel();
            var hidden = new double[300];
            for (int i = 0; i < hidden.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                hidden[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
            Array.Sort(hidden);
            view.ShowNextPanel();
            System.Console.WriteLine($"  still frames: median {still[150]:F2} ms; overlay hidden: median {hidden[150]:F2} ms");
            Array.Sort(times);
            // The limit is 1000 / 60, about 16.67 ms, and a frame exactly on it counts as within.
            int within = times.Count(t => t <= 1000.0 / 60);
            System.Console.WriteLine(
                $"console-logs-window: {frames} frames scrolling 200 entries, median {times[frames / 2]:F2} ms, p99 {times[(int)(frames * 0.99)]:F2} ms, " +
                $"max {times[^1]:F2} ms, {100.0 * within / frames:F1} % of frames within 16.7 ms, at most {mostRows} rows, {InGameConsoleLogItemPool.FreeCount} rows free in the pool");
            // From here the host paces the frames, so the rate over the whole run is measured
            // instead of single frames: 600 frames in 10 seconds would give 60.
            Application.TargetFrameRate = 60;
            const int paced = 600;
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < paced; i++)
            {
                panel.LogItemsScrollRect.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Cos(i * MathF.PI / 300f);
                host.Frame();
            }
            double shownRate = paced / clock.Elapsed.TotalSeconds;
            // The same pacing with the overlay hidden: what the host's frame pacing gives by itself.
            view.ShowNextPanel();
            view.ShowNextPanel();
            // Restarting after the panel steps keeps their cost out of the second rate.
            clock.Restart();
            for (int i = 0; i < paced; i++) host.Frame();
            double hiddenRate = paced / clock.Elapsed.TotalSeconds;
            view.ShowNextPanel();
            System.Console.WriteLine($"  at the 60 fps target over {paced} frames: {shownRate:F1} frames a second scrolling, {hiddenRate:F1} with the overlay hidden");
            if (screenshot != null)
            {
                // Going back to the top and running 30 frames lets the panel settle, so the
                // picture doesn't depend on where the sweep ended.
                panel.LogItemsScrollRect.VerticalNormalizedPosition = 1f;
                for (int i = 0; i < 30; i++) host.Frame();
                // The capture has to be requested before the frame it records, so one more frame
                // must follow.
                host.CaptureNextFrame(screenshot);
                host.Frame();
            }
        }
    }

    /// <summary>Shows the commands panel once every block is built and prints how many frames that took.</summary>
    private static void CommandsWindow(string? screenshot)
    {
        var (host, _, view) = OpenConsoleWindow();
        using (host)
        {
            view.ShowNextPanel();
            view.ShowNextPanel();
            int frames = 0;
            // The loop also goes on while the panel doesn't exist yet. After 2,000 frames it gives
            // up, and the printed frame count is then 2,000.
            while (view.CommandsPanel is not { IsBuilt: true } && frames < 2000)
            {
                host.Frame();
                frames++;
            }
            for (int i = 0; i < 30; i++) host.Frame();
            System.Console.WriteLine($"console-commands-window: {InGameConsoleCommandsPanel.Commands.Values.Sum(c => c.Count)} commands in {InGameConsoleCommandsPanel.Commands.Count} groups built after {frames} frames");
            if (screenshot != null)
            {
                host.CaptureNextFrame(screenshot);
                host.Frame();
                // The end of the list, beside the first picture, with its last drop-down open.
                view.CommandsPanel!.CommandItemsScrollRect.VerticalNormalizedPosition = 0f;
                for (int i = 0; i < 30; i++) host.Frame();
                var dropdowns = new List<Dropdown>();
                view.CommandsPanel.SceneObject.GetComponentsInChildren(dropdowns);
                if (dropdowns.Count > 0) dropdowns[^1].Show();
                for (int i = 0; i < 5; i++) host.Frame();
                // The suffix replaces the extension, so "shot.png" gives a second picture
                // "shot-end.png" in the same folder and the first one is not overwritten.
                host.CaptureNextFrame(Path.ChangeExtension(screenshot, null) + "-end.png");
                host.Frame();
            }
        }
    }

    /// <summary>
    /// The factor is a double, so fractions survive the division: at 10,000,000 ticks a second, 25
    /// ticks give 2.5 microseconds.
    /// </summary>
    private static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
