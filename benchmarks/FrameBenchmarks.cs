/*
 * Measures whole frames of a named scene and prints time, allocation and collection figures.
 * TryRun looks the name up, has the case build its host, runs its setup and hands the host to
 * Measure, which other benchmarks also call directly with a host they prepared themselves.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Benchmarks;

/// <summary>Whole-frame measurements on the headless host: time and bytes allocated per frame.</summary>
internal static class FrameBenchmarks
{
    /// <summary>
    /// Each value is a factory, so a scene is built only when its case is chosen.
    /// </summary>
    private static readonly Dictionary<string, Func<(Action Setup, HeadlessHost Host)>> Cases = new()
    {
        ["frame"] = EmptyBehaviours,
        ["animate"] = RenderBenchmarks.Animation,
        ["fill"] = GameBenchmarks.FillFrame,
        ["fill-1200"] = GameBenchmarks.ManyBubblesFillFrame,
        ["ui"] = UiBenchmarks.Menu,
        ["screens"] = ScreensBenchmarks.ShopOpen,
    };

    public static bool TryRun(string[] args)
    {
        // False leaves an unknown name for another benchmark set to try.
        if (!Cases.TryGetValue(args[0], out var make)) return false;
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 20_000;
        var (setup, host) = make();
        setup();
        Measure(args[0], host, frames);
        return true;
    }

    /// <summary>Runs warm-up frames, then <paramref name="frames"/> measured ones, and prints the figures.</summary>
    public static void Measure(string name, HeadlessHost host, int frames)
    {
        AppLog.EchoToStandardError = false;
        host.SettleBudget = TimeSpan.Zero;
        // Short runs warm up for no longer than they measure: 500 frames get 500 warm-up frames,
        // 20,000 get 2,000.
        for (int i = 0; i < Math.Min(2000, frames); i++) host.Frame();
        var times = new double[frames];
        // Read after the times array is allocated, so the array does not count towards the bytes
        // per frame.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        System.Console.WriteLine(
            $"{name}: {frames} frames, median {times[frames / 2]:F2} us, p99 {times[(int)(frames * 0.99)]:F2} us, " +
            $"mean {times.Average():F2} us, allocated {(double)alloc / frames:F1} bytes/frame, gen0 collections {GC.CollectionCount(0) - gcBefore}");
    }

    private static (Action, HeadlessHost) EmptyBehaviours()
    {
        var host = new HeadlessHost();
        return (() =>
        {
            // A thousand objects with empty callbacks make the engine's own dispatch the thing
            // measured.
            for (int i = 0; i < 1000; i++)
            {
                var o = new SceneObject($"b{i}");
                o.AddComponent<IdleBehaviour>();
            }
        }, host);
    }

    private sealed class IdleBehaviour : Behaviour
    {
        protected override void Update() { }
        protected override void LateUpdate() { }
    }
}
