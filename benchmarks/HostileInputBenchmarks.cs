/*
 * Measures, from the command line, what oversized, endless or silent web replies cost, and how
 * long a shipped web page takes to load and answer two scripts. The reply cases go through
 * Measure, which samples memory and time around one call and prints the outcome text that call
 * returned. The page case repeats LoadPixelPage and reports medians; it hands its main-thread
 * stopwatch to Frames, which starts and stops it around each tick. Except for the
 * remote-configuration fetch, which blocks on its task, the waits loop over frames of a headless
 * host.
 */
using System.Diagnostics;
using App;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Tests.Platform;
using Sdk.Firebase;
using Sdk.Firebase.RemoteConfig;
using Sdk.WebView;
using Services.Other;

namespace Benchmarks;

/// <summary>`dotnet run -c Release --project benchmarks -- web-replies`: how much memory and time a huge,
/// endless or missing reply costs a web request, a remote-configuration fetch and the country
/// lookup. `-- pixel-page [runs]`: the shipped pixel page loaded and both pixels asked, as the game
/// does at start: wall time to the last answer and time spent on the main thread.</summary>
internal static class HostileInputBenchmarks
{
    /// <summary>
    /// Limits each wait for a reply, in wall-clock time rather than simulated frames.
    /// </summary>
    private static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Returns false for a word it doesn't know, so that the caller can offer the arguments
    /// elsewhere. The arguments must not be empty, because the first is read unchecked.
    /// </summary>
    public static bool TryRun(string[] args)
    {
        switch (args[0])
        {
            case "web-replies":
                WebReplies();
                return true;
            case "pixel-page":
                // A missing, non-numeric, zero or negative count becomes 20, so at least one load
                // is timed and the median index in PixelPage stays valid.
                PixelPage(args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 20);
                return true;
            default:
                return false;
        }
    }

    // ---- replies ----

    private static void WebReplies()
    {
        AppLog.EchoToStandardError = false;
        using var server = new HostileHttpServer()
            .Answer("/huge", HostileReply.HugeWithLength)
            .Answer("/endless", HostileReply.EndlessChunked)
            .Answer("/silent", HostileReply.Silent)
            .Answer("/country", HostileReply.Plain, "DE");
        Measure("web request, 1 GB reply", () => Request(server.Url("/huge")));
        Measure("web request, endless chunked reply", () => Request(server.Url("/endless")));
        Measure("remote-config fetch, 1 GB reply", () => Fetch(server.Url("/huge")));
        Measure("remote-config fetch, endless chunked reply", () => Fetch(server.Url("/endless")));
        // The silent service is listed first, so the country can only come from the second one.
        Measure("country lookup, first service silent", () => Lookup(server.Url("/silent"), server.Url("/country")));
    }

    /// <summary>
    /// Runs the call on this thread while a background task samples the working set about every 2
    /// ms; a shorter spike can be missed. Both memory figures cover the whole process, not just the
    /// call.
    /// </summary>
    private static void Measure(string name, Func<string> run)
    {
        // The second collection frees objects whose finalizers have just run, so that garbage from
        // the previous case weighs less on the baseline.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long baseline = Environment.WorkingSet;
        long peak = baseline;
        using var stop = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                peak = Math.Max(peak, Environment.WorkingSet);
                // Cancelling cuts the delay short; swallowing the exception lets the loop end
                // normally, so that waiting for the sampler doesn't throw.
                try { await Task.Delay(2, stop.Token); } catch (OperationCanceledException) { }
            }
        });
        // The precise count is slow to take, so it is read outside the timed stretch on both
        // sides.
        long allocated = GC.GetTotalAllocatedBytes(true);
        var clock = Stopwatch.StartNew();
        string outcome = run();
        clock.Stop();
        allocated = GC.GetTotalAllocatedBytes(true) - allocated;
        // The sampler has to be finished before the peak is written below, since both update it
        // without a lock.
        stop.Cancel();
        sampler.Wait();
        peak = Math.Max(peak, Environment.WorkingSet);
        System.Console.WriteLine(
            $"{name}: {clock.Elapsed.TotalSeconds:F2} s, working set +{(peak - baseline) / 1048576.0:F0} MB at its peak, " +
            $"{allocated / 1048576.0:F0} MB allocated; {outcome}");
    }

    private static string Request(string url)
    {
        var host = new HeadlessHost();
        var request = WebRequest.Get(url);
        var until = DateTime.UtcNow + GiveUpAfter;
        while (!request.IsDone && DateTime.UtcNow < until)
        {
            host.Frame();
            Thread.Sleep(1);
        }
        // Asks the request, not the clock, so an answer that arrives in the last frame before the
        // deadline still counts.
        if (!request.IsDone)
        {
            // Otherwise an endless reply could go on loading during the next measurement.
            request.Abort();
            return $"no answer within {GiveUpAfter.TotalSeconds:0} s";
        }
        return request.Succeeded ? $"succeeded with {request.Data.Length} bytes" : "failed: " + request.Error;
    }

    private static string Fetch(string url)
    {
        // A new folder for each fetch means no stored configuration from an earlier one is found.
        string profile = Directory.CreateTempSubdirectory("gleam-bench-replies-").FullName;
        var config = new FirebaseRemoteConfig(new FirebaseSettings { RemoteConfigSource = url }, Path.Combine(profile, "remoteconfig.json"));
        var fetch = config.FetchAsync(TimeSpan.Zero);
        try
        {
            // Wait returns false when time runs out but throws when the task failed, wrapping the
            // cause in an AggregateException; the catch below unwraps it.
            if (!fetch.Wait(GiveUpAfter)) return $"no answer within {GiveUpAfter.TotalSeconds:0} s";
            return "succeeded";
        }
        catch (AggregateException ex)
        {
            return "failed: " + ex.InnerException?.Message;
        }
    }

    private static string Lookup(params string[] services)
    {
        // The lookup result is static, and the loop below only waits while it is NotFetched, so
        // the statics are cleared before the services are set.
        WorldReset.ResetAll();
        IPLocation.UseServices(services.Select(s => new IPLocation.Service(s, "")));
        var host = new HeadlessHost();
        var requestHost = new SceneObject("lookup").AddComponent<LookupHost>();
        IPLocation.FetchCountry(requestHost);
        var until = DateTime.UtcNow + GiveUpAfter;
        while (IPLocation.Data.Status == IPLocation.IPLocationData.StatusType.NotFetched && DateTime.UtcNow < until)
        {
            host.Frame();
            Thread.Sleep(1);
        }
        return IPLocation.Data.Status == IPLocation.IPLocationData.StatusType.NotFetched
            ? $"no country within {GiveUpAfter.TotalSeconds:0} s"
            : $"{IPLocation.Data.Status} {IPLocation.Data.Country}";
    }

    /// <summary>
    /// Adds nothing to Behaviour; it gives FetchCountry a component to work with.
    /// </summary>
    private sealed class LookupHost : Behaviour;

    // ---- the pixel page ----

    private static void PixelPage(int runs)
    {
        AppLog.EchoToStandardError = false;
        // Kept apart from the other loads, because it also pays for work done once per process.
        var first = LoadPixelPage();
        var wall = new List<double>();
        var main = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var (w, m) = LoadPixelPage();
            wall.Add(w);
            main.Add(m);
        }
        // Sorting puts the median at runs / 2 and the maximum last; 20 runs take index 10, the
        // upper of the two middle values. The lists are sorted separately, so their medians may
        // stem from different loads.
        wall.Sort();
        main.Sort();
        System.Console.WriteLine($"pixel page, first load in the process: {first.WallMs:F0} ms to both answers, {first.MainThreadMs:F1} ms of it on the main thread");
        System.Console.WriteLine(
            $"pixel page, {runs} later loads: median {wall[runs / 2]:F1} ms to both answers (max {wall[^1]:F1}), " +
            $"main thread median {main[runs / 2]:F2} ms (max {main[^1]:F2})");
    }

    private static (double WallMs, double MainThreadMs) LoadPixelPage()
    {
        var host = new HeadlessHost();
        var main = new Stopwatch();
        var clock = Stopwatch.StartNew();
        main.Start();
        var view = new SceneObject("pixel").AddComponent<WebViewObject>();
        bool finished = false;
        // Attached before the load starts, so the event can't be missed.
        view.PageFinished += (_, _, _) => finished = true;
        view.LoadUrl(WebViewObject.ContentPageUrl("localpixel.html"));
        // Stopped before Frames, which would otherwise count its waiting as main-thread time.
        main.Stop();
        Frames(host, main, () => finished);
        int answers = 0;
        main.Start();
        // Both scripts are sent before another frame runs, so the measured time covers them in
        // flight together.
        view.EvaluateJavaScript("fbq('trackCustom', 'FirstTimePlaying');", _ => answers++);
        view.EvaluateJavaScript("snaptr('track', 'CUSTOM_EVENT_1');", _ => answers++);
        main.Stop();
        Frames(host, main, () => answers == 2);
        clock.Stop();
        return (clock.Elapsed.TotalMilliseconds, main.Elapsed.TotalMilliseconds);
    }

    /// <summary>Frames until <paramref name="done"/>; only the frames' own work counts as main-thread
    /// time, not the host's wait for work in flight.</summary>
    private static void Frames(HeadlessHost host, Stopwatch main, Func<bool> done)
    {
        while (!done())
        {
            host.World.SettlePending(host.SettleBudget);
            main.Start();
            host.World.Tick(host.Step);
            main.Stop();
            // Sleeps only while work is pending; otherwise the next tick follows at once.
            if (host.World.PendingCount > 0) Thread.Sleep(1);
        }
    }
}
