/*
 * Runs one console benchmark per call and prints its figures to standard output. TryRun picks the
 * case from the first argument, and each case builds its own host and console. The scrolling and
 * filter cases fill the capture through the log calls, wait for it to go idle and run frames so
 * the panels catch up, and only then start timing; the capture case instead times the logging
 * itself while frames run. Cases set process-wide state such as echoing, the target frame rate and
 * the log limit, which later code in the same process inherits.
 */
using System.Diagnostics;
using DevConsole.Capture;
using DevConsole.Commands;
using DevConsole.Config;
using DevConsole.Logs;
using DevConsole.Tools;
using DevConsole.View;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI.Widgets;

namespace Benchmarks;

/// <summary>The developer console under load: `console-capture` logs 100,000 messages from 8
/// threads while the main thread runs frames; `console-logs-window` scrolls the logs panel with
/// 200 entries in a window (`console-logs-scroll` does the same headless, measuring the frame's
/// work without drawing); `console-commands-window` shows the commands panel; `console-filter`
/// times the logs filter over 10,000 entries and the bytes each view makes per idle frame;
/// `console-filter-window` scrolls the filtered 10,000-entry list in a window. The window cases
/// take `--screenshot FILE` for the last frame.</summary>
internal static class ConsoleBenchmarks
{
    private const int Threads = 8;
    private const int Messages = 100_000;

    /// <summary>
    /// The array must hold at least the case name. False means the name is not one of these cases,
    /// so a caller can try another set. A frame count that is missing or does not parse falls back
    /// to the default: `console-logs-scroll abc` runs 20,000 frames.
    /// </summary>
    public static bool TryRun(string[] args)
    {
        switch (args[0])
        {
            case "console-capture":
                Capture();
                return true;
            case "console-logs-scroll":
                LogsScrollHeadless(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20_000);
                return true;
            case "console-logs-window":
                LogsWindow(ScreenshotArgument(args));
                return true;
            case "console-commands-window":
                CommandsWindow(ScreenshotArgument(args));
                return true;
            case "console-filter":
                FilterHeadless();
                return true;
            case "console-filter-scroll":
                FilterScrollHeadless(args.Length > 1 && int.TryParse(args[1], out int m) ? m : 6_000);
                return true;
            case "console-filter-window":
                FilterWindow(ScreenshotArgument(args));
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
        // Both events feed one counter, because the closing check expects one notification per
        // entry, whichever of the two announces it.
        InGameConsole.LogCountChanged += () => notified++;
        InGameConsole.LogsShifted += () => notified++;

        // Warm the pool and the code paths, then start counting from an idle capture.
        for (int i = 0; i < 2000; i++) AppLog.Log("warm-up");
        console.WaitUntilIdle(TimeSpan.FromSeconds(30));
        host.Frame();
        host.Frame();
        // The reset comes after the two frames, which give warm-up notifications a chance to
        // arrive; any counted after it would spoil the comparison with Messages.
        notified = 0;

        // The texts and result arrays are made before the threads start, so formatting and
        // allocating them stays out of the timed calls.
        var texts = Enumerable.Range(0, Messages).Select(i => $"message {i} from the benchmark").ToArray();
        var handlerTimes = new double[Messages];
        var platformTimes = new double[Messages];
        int maxSeen = 0;
        var start = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            // Thread t takes messages t, t + 8, t + 16 and so on, so each slot of the result
            // arrays has a single writer and needs no lock. As the stride is even, a thread keeps
            // one parity: thread 0 makes only platform calls and thread 1 only handler calls. An
            // odd thread count would mix both on each thread.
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
            // The workers are checked before the capture, since an idle capture proves nothing
            // while a logger can still add entries. The zero timeout makes the wait a poll, so the
            // main thread keeps running frames.
            finished = workers.TrueForAll(w => !w.IsAlive) && console.WaitUntilIdle(TimeSpan.Zero);
            host.Frame();
            // The list is read under the console's own lock because other threads are still
            // logging.
            lock (console.LogLock) maxSeen = Math.Max(maxSeen, console.Logs!.Count);
            // Gives up after two minutes instead of hanging; finished then stays false and shows
            // up in the report.
            if (start.Elapsed > TimeSpan.FromSeconds(120)) break;
        }
        // Covers the draining of the capture and the frames run meanwhile, not just the log calls.
        // The two frames below are left out; they let the last notifications arrive before the
        // count is printed.
        double loggedIn = start.Elapsed.TotalMilliseconds;
        host.Frame();
        host.Frame();

        // Each array is filled at one parity and holds zeros at the other, so the unused half must
        // be dropped before sorting or it would drag the median to zero. That leaves 50,000
        // samples, with the median at index 25,000 and p99 at 49,500.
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

    private static string? ScreenshotArgument(string[] args)
    {
        // Gives null when the flag is absent or is the last argument, and the window cases then
        // skip the picture.
        int i = Array.IndexOf(args, "--screenshot");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Opens a window with the console built for an allowed device and its overlay shown.</summary>
    private static (WindowHost Host, InGameConsole Console, InGameConsoleView View) OpenConsoleWindow()
    {
        // The caller owns the returned host and must dispose it; the window cases do so with a
        // using block.
        AppLog.EchoToStandardError = false;
        var world = new World();
        var host = new WindowHost(world);
        var console = InGameConsole.CreateAndAttach();
        console.DecideAccess(AllowedDeviceId);
        return (host, console, InGameConsoleViewManager.Instance);
    }

    /// <summary>
    /// The filter benchmarks depend on these texts: 'ad manager' must match exactly one of them, or
    /// the match count printed there, entries divided by the number of samples, is wrong.
    /// </summary>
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
            // Mixes the kinds by remainder: of 200 entries, 9 are warnings (7, 30, 53 and so on),
            // 9 are errors (13, 36, 59 and so on) and 182 are plain. As 23 and the five sample
            // texts share no factor, each text turns up in each kind over a long enough run.
            switch (i % 23)
            {
                case 7: AppLog.Warning(text); break;
                case 13: AppLog.Error(text); break;
                default: AppLog.Log(text); break;
            }
        }
        // The capture must be idle before the frames run, so that they show the panel the complete
        // set of entries.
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
        view.ShowNextPanel();
        // The scroller moves the list from its own Update, so the cost of setting the position
        // falls inside the measured frame, unlike in the window cases, which set it before the
        // clock is read.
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
            // The cosine starts at the top and ends a sweep there: frame 0 gives 1, frame 300
            // gives 0 and frame 600 gives 1 again. The counter advances only while a target is
            // set.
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
            // Opens the detail of one entry, so its display is part of the load; if there is no
            // such entry the run goes on without it.
            if (console.TryGetLogItem(13, out var detail)) InGameConsoleLogItem.RaiseClicked(detail);
            Application.TargetFrameRate = 0;
            // Frames run before timing, so the first layout and drawing of the panel do not count
            // as scrolling cost.
            for (int i = 0; i < 60; i++) host.Frame();

            const int frames = 1200;
            var times = new double[frames];
            int mostRows = 0;
            for (int i = 0; i < frames; i++)
            {
                // Moved before the clock is read, so the timing covers the frame's response to the
                // new position but not the assignment. The 1,200 frames make two full sweeps.
                panel.LogItemsScrollRect.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Cos(i * MathF.PI / 300f);
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                mostRows = Math.Max(mostRows, panel.VisibleLogs.Count);
            }
            // The same panel with the list at rest; the difference from the scrolling times is
            // what moving the rows costs.
            var still = new double[300];
            for (int i = 0; i < still.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                still[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
            Array.Sort(still);
            // ShowNextPanel steps through a cycle of logs, commands and hidden, so two calls from
            // the logs hide the overlay and one more brings the logs back. Adding a panel to the
            // cycle would upset these counts here and further down.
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
            // The percentiles are read by index and need sorted times: of 1,200 frames the median
            // is entry 600 and p99 is entry 1,188.
            Array.Sort(times);
            int within = times.Count(t => t <= 1000.0 / 60);
            System.Console.WriteLine(
                $"console-logs-window: {frames} frames scrolling 200 entries, median {times[frames / 2]:F2} ms, p99 {times[(int)(frames * 0.99)]:F2} ms, " +
                $"max {times[^1]:F2} ms, {100.0 * within / frames:F1} % of frames within 16.7 ms, at most {mostRows} rows, {InGameConsoleLogItemPool.FreeCount} rows free in the pool");
            // From here the host paces the frames, so the rate reached is measured over the whole
            // run rather than frame by frame; 600 frames should take about ten seconds.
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
            clock.Restart();
            for (int i = 0; i < paced; i++) host.Frame();
            double hiddenRate = paced / clock.Elapsed.TotalSeconds;
            view.ShowNextPanel();
            System.Console.WriteLine($"  at the 60 fps target over {paced} frames: {shownRate:F1} frames a second scrolling, {hiddenRate:F1} with the overlay hidden");
            if (screenshot != null)
            {
                // Back to the top, with frames for the view to settle. The capture is requested
                // before the frame it is to record, so the request must be followed by one more
                // Frame call.
                panel.LogItemsScrollRect.VerticalNormalizedPosition = 1f;
                for (int i = 0; i < 30; i++) host.Frame();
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
            // The first call shows the logs and the second moves on to the commands.
            view.ShowNextPanel();
            int frames = 0;
            // The pattern also covers a panel that does not exist yet, since null is not a built
            // panel. The limit of 2,000 frames keeps a panel that never finishes from hanging the
            // run.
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
                // The list may hold no drop-down at all, and the picture is then taken without one
                // open. The frames after this let the opened list appear.
                if (dropdowns.Count > 0) dropdowns[^1].Show();
                for (int i = 0; i < 5; i++) host.Frame();
                // Removes the extension before adding the suffix: `shot.png` gives `shot-end.png`
                // beside the first picture.
                host.CaptureNextFrame(Path.ChangeExtension(screenshot, null) + "-end.png");
                host.Frame();
            }
        }
    }

    /// <summary>
    /// Stopwatch ticks have a machine-dependent length, hence the division by Frequency: at
    /// 10,000,000 ticks a second, 25 ticks are 2.5 microseconds.
    /// </summary>
    private static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    private const int FilterEntries = 10_000;

    /// <summary>Fills the capture with 10,000 entries of every common kind, a tenth of them carrying "tenth".</summary>
    private static void LogFilterEntries(InGameConsole console, Action frame)
    {
        // The limit must be set before logging, or a lower one would keep the console from holding
        // all the entries the filter is meant to search.
        InGameConsoleConfig.SetMaxTrackedLogCount(FilterEntries);
        // Stack traces are turned off just for the fill, to keep it quick, and the previous
        // setting is put back afterwards.
        bool traces = AppLog.CaptureStackTraces;
        AppLog.CaptureStackTraces = false;
        for (int i = 0; i < FilterEntries; i++)
        {
            // Entries 0, 10, 20 and so on get the suffix, 1,000 in all. Since 10 is a multiple of
            // the five samples, they all carry the first sample text, while their kinds still
            // vary.
            string text = $"[{i:D5}] {SampleMessages[i % SampleMessages.Length]}{(i % 10 == 0 ? " (tenth)" : "")}";
            switch (i % 23)
            {
                case 7: AppLog.Warning(text); break;
                case 13: AppLog.Error(text); break;
                default: AppLog.Log(text); break;
            }
        }
        AppLog.CaptureStackTraces = traces;
        console.WaitUntilIdle(TimeSpan.FromSeconds(30));
        frame();
        frame();
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of the frames is lost, and needs at least one
    /// time in it. For 200 times it reads entries 100, 198 and 199.
    /// </summary>
    private static (double Median, double P99, double Max) Spread(List<double> times)
    {
        times.Sort();
        return (times[times.Count / 2], times[(int)(times.Count * 0.99)], times[^1]);
    }

    private static string Ms((double Median, double P99, double Max) t) => $"median {t.Median:F3} ms, p99 {t.P99:F3} ms, max {t.Max:F3} ms";

    /// <summary>The logs filter over 10,000 entries: the model alone and with the rows brought in
    /// line, for a new search, a search typed one letter further, a kind switched off and collapse;
    /// then the bytes every view makes per idle frame.</summary>
    private static void FilterHeadless()
    {
        AppLog.EchoToStandardError = false;
        var host = new HeadlessHost { SettleBudget = TimeSpan.Zero };
        var console = InGameConsole.CreateAndAttach();
        console.DecideAccess(AllowedDeviceId);
        // The tools instance is read after a frame has run, here and in the other filter cases;
        // keep that order.
        host.Frame();
        var tools = InGameConsoleTools._instance!;
        tools.Show(ConsoleView.Logs);
        LogFilterEntries(console, host.Frame);
        var model = tools.Model;
        // Brings the model up to date with the filled capture first, so that this work is not
        // charged to a timed step.
        model.Sync();

        const int rounds = 200;
        var fresh = new List<double>();
        var narrowed = new List<double>();
        var kind = new List<double>();
        var collapse = new List<double>();
        var withRows = new List<double>();
        // The first 20 of the 220 rounds warm up the code paths and are thrown away. Each round
        // undoes its own changes, so every step starts from the same state each time.
        for (int i = 0; i < rounds + 20; i++)
        {
            bool keep = i >= 20;
            // Cleared before the first clock reading, so the search that follows starts from the
            // unfiltered entries.
            model.SetSearch("");
            long t0 = Stopwatch.GetTimestamp();
            model.SetSearch("ad manager");
            long t1 = Stopwatch.GetTimestamp();
            // Extends the search already in place, with the same 2,000 entries matching, so the
            // gap to the fresh search shows what starting from a narrower list is worth.
            model.SetSearch("ad manager:");
            long t2 = Stopwatch.GetTimestamp();
            // Clears the search between two readings that are not recorded, so the kind switch
            // below works on all the entries.
            model.SetSearch("");
            long t3 = Stopwatch.GetTimestamp();
            // Plain entries are the bulk, so this is the heaviest kind to switch: of the 10,000
            // generated, 9,130 go and 870 warnings and errors stay.
            model.SetKindShown(LogKind.Log, false);
            long t4 = Stopwatch.GetTimestamp();
            model.SetKindShown(LogKind.Log, true);
            long t5 = Stopwatch.GetTimestamp();
            model.SetCollapse(true);
            long t6 = Stopwatch.GetTimestamp();
            model.SetCollapse(false);
            // From here the calls go through the tools instead of the model, so the last figure
            // includes updating the panel's rows. Clearing is left outside the timing.
            tools.Search("");
            long t7 = Stopwatch.GetTimestamp();
            tools.Search("tenth");
            long t8 = Stopwatch.GetTimestamp();
            if (!keep) continue;
            fresh.Add(Ms(t1 - t0));
            narrowed.Add(Ms(t2 - t1));
            kind.Add(Ms(t4 - t3));
            collapse.Add(Ms(t6 - t5));
            withRows.Add(Ms(t8 - t7));
        }
        System.Console.WriteLine($"console-filter: {model.HeldCount} entries held, {rounds} rounds each");
        System.Console.WriteLine($"  new search ('ad manager', {FilterEntries / SampleMessages.Length} match): {Ms(Spread(fresh))}");
        System.Console.WriteLine($"  search typed one letter further: {Ms(Spread(narrowed))}");
        System.Console.WriteLine($"  a kind switched off: {Ms(Spread(kind))}");
        System.Console.WriteLine($"  collapse switched on: {Ms(Spread(collapse))}");
        // ShownCount is right for this line because each round ends with the 'tenth' search still
        // in place.
        System.Console.WriteLine($"  new search with the panel's rows brought in line ('tenth', {tools.Model.ShownCount} rows): {Ms(Spread(withRows))}");

        foreach (var view in Enum.GetValues<ConsoleView>())
        {
            tools.Show(view);
            // Lets the switch to the view settle, so that building it is not counted as idle
            // allocation.
            for (int i = 0; i < 120; i++) host.Frame();
            const int frames = 600;
            // Counts this thread's allocations alone, so work done on background threads does not
            // appear in the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            System.Console.WriteLine($"  idle with the {view} view shown: {(double)bytes / frames:F1} bytes/frame");
        }
        console.DeAttachConsole();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Frame times in ms, uncapped, while the list moves through <paramref name="share"/> of its length every 600 frames.</summary>
    private static List<double> ScrollFrames(WindowHost host, InGameConsoleLogsPanel logs, int frames, float share)
    {
        // Sized for the whole run, so the list never grows between frames.
        var times = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            // Share sets how far below the top the sweep reaches: at 1 the position runs from 1 to
            // 0 and back, at 0.2 from 1 to 0.8 and back, and at 0 it stays at the top.
            logs.LogItemsScrollRect.VerticalNormalizedPosition = 1f - share * (0.5f - 0.5f * MathF.Cos(i * MathF.PI / 300f));
            long f0 = Stopwatch.GetTimestamp();
            host.Frame();
            times.Add(Ms(Stopwatch.GetTimestamp() - f0));
        }
        return times;
    }

    /// <summary>The filtered 10,000-entry list scrolled headless, a full sweep every 600 frames: the
    /// frame's work without drawing.</summary>
    private static void FilterScrollHeadless(int frames)
    {
        AppLog.EchoToStandardError = false;
        var host = new HeadlessHost { SettleBudget = TimeSpan.Zero };
        var console = InGameConsole.CreateAndAttach();
        console.DecideAccess(AllowedDeviceId);
        host.Frame();
        var tools = InGameConsoleTools._instance!;
        tools.Show(ConsoleView.Logs);
        LogFilterEntries(console, host.Frame);
        tools.Search("tenth");
        var view = InGameConsoleViewManager.Instance;
        view.SceneObject.AddComponent<Scroller>().Target = view.LogsPanel!.LogItemsScrollRect;
        // The counts in the name are taken before the frames run, with the filter already applied.
        FrameBenchmarks.Measure($"console-filter-scroll ({tools.Model.ShownCount} of {console.LogCount} entries shown)", host, frames);
    }

    /// <summary>The logs panel in a window with 10,000 entries filtered to the thousand that carry
    /// "tenth", scrolled up and down for 1,200 frames, uncapped, then at the 60 fps target.</summary>
    private static void FilterWindow(string? screenshot)
    {
        var (host, console, _) = OpenConsoleWindow();
        using (host)
        {
            host.Frame();
            var tools = InGameConsoleTools._instance!;
            tools.Show(ConsoleView.Logs);
            LogFilterEntries(console, host.Frame);
            var panel = tools.Model;
            // Timed without a warm-up round, so first-use costs are included, as the report line
            // says.
            long t0 = Stopwatch.GetTimestamp();
            tools.Search("tenth");
            double filterMs = Ms(Stopwatch.GetTimestamp() - t0);
            var logs = InGameConsoleViewManager.Instance.LogsPanel!;
            Application.TargetFrameRate = 0;
            for (int i = 0; i < 60; i++) host.Frame();

            const int frames = 1200;
            // The whole list swept every 600 frames, then the 200-entry benchmark's pace (a sweep
            // of 8,400 units every 600 frames), then the overlay hidden, in one process.
            float scrollable = logs.LogsContent.Height - logs.HeightOfLogsView;
            // Turns the distance of 200 rows into a share of this list, so both benchmarks move at
            // the same speed: 8,400 units over a scrollable 42,000 give 0.2. The cap stops a short
            // list from being scrolled past its end.
            float slow = MathF.Min(1f, 200 * InGameConsoleLogsPanel.LOG_ITEM_HEIGHT / scrollable);
            var whole = ScrollFrames(host, logs, frames, 1f);
            var paced200 = ScrollFrames(host, logs, frames, slow);
            // The same with the bars put away, to tell the list's cost from the toolbars'.
            tools.LogsToolbar.SceneObject.SetActive(false);
            tools.ViewBar.SceneObject.SetActive(false);
            var bare = ScrollFrames(host, logs, frames, 1f);
            tools.LogsToolbar.SceneObject.SetActive(true);
            tools.ViewBar.SceneObject.SetActive(true);
            // And the same list unfiltered: all 10,000 entries, the capture's own rows.
            tools.Search("");
            var open = ScrollFrames(host, logs, frames, 1f);
            tools.Search("tenth");
            // A share of 0 pins the position, so these frames show what the host costs with the
            // overlay away. The logs view is then shown again for the paced run and the picture.
            tools.Show(ConsoleView.None);
            var hidden = ScrollFrames(host, logs, 300, 0f);
            tools.Show(ConsoleView.Logs);
            // Sorting the list here does not disturb the count of frames within 16.7 ms below,
            // which does not depend on order.
            var spread = Spread(whole);
            System.Console.WriteLine(
                $"console-filter-window: {console.LogCount} entries, filter to {panel.ShownCount} rows in {filterMs:F3} ms (first search of the run); {frames} frames sweeping the filtered list, " +
                $"{Ms(spread)}, {100.0 * whole.Count(t => t <= 1000.0 / 60) / frames:F1} % of frames within 16.7 ms, at most {logs.VisibleLogs.Count} rows");
            System.Console.WriteLine(
                $"  at the 200-entry benchmark's pace: {Ms(Spread(paced200))}, {100.0 * paced200.Count(t => t <= 1000.0 / 60) / frames:F1} % within 16.7 ms; without the bars: median {Spread(bare).Median:F3} ms; all 10,000 unfiltered: median {Spread(open).Median:F3} ms; overlay hidden: median {Spread(hidden).Median:F3} ms");
            Application.TargetFrameRate = 60;
            const int paced = 600;
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < paced; i++)
            {
                logs.LogItemsScrollRect.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Cos(i * MathF.PI / 300f);
                host.Frame();
            }
            System.Console.WriteLine($"  at the 60 fps target over {paced} frames: {paced / clock.Elapsed.TotalSeconds:F1} frames a second sweeping the filtered list");
            if (screenshot != null)
            {
                // Switched after all the timing, so it affects the picture and none of the
                // figures.
                tools.ToggleTimes();
                logs.LogItemsScrollRect.VerticalNormalizedPosition = 1f;
                for (int i = 0; i < 30; i++) host.Frame();
                host.CaptureNextFrame(screenshot);
                host.Frame();
            }
        }
    }
}
