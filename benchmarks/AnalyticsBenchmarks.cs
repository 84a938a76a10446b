using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Sdk.EventStore;

namespace Benchmarks;

/// <summary>An event with five parameters sent through the game's analytics facade with
/// game-progress tracing, to all three services and into the event store. Targets: at most 20 us
/// and 2 KB allocated on the main thread per event; recording never holds up a frame for more
/// than 0.5 ms.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class AnalyticsBenchmarks
{
    private AnalyticsRig _rig = null!;

    [GlobalSetup]
    public void Setup() => _rig = AnalyticsRig.Start();

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark]
    public void SendEventWithTracing() => AnalyticsRig.SendOne(3);

    /// <summary>`dotnet run -c Release --project benchmarks -- analytics [N]`: per-event time and bytes
    /// allocated on the main thread, and the longest frame while the store writes.</summary>
    public static bool TryRun(string[] args)
    {
        if (args[0] != "analytics") return false;
        int count = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 50_000;
        using var rig = AnalyticsRig.Start();
        for (int i = 0; i < 5_000; i++) AnalyticsRig.SendOne(i);
        rig.Store.Flush(TimeSpan.FromSeconds(30));

        var times = new double[count];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            AnalyticsRig.SendOne(i);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        System.Console.WriteLine(
            $"analytics send (5 parameters + tracing, 3 services): {count} events, median {times[count / 2]:F2} us, " +
            $"p99 {times[(int)(count * 0.99)]:F2} us, max {times[^1]:F1} us, mean {times.Average():F2} us, " +
            $"allocated on the main thread {(double)alloc / count:F0} bytes/event, {Collections()}");

        rig.Store.Flush(TimeSpan.FromSeconds(60));

        // Frames at 60 a second that each send 5 events while the writer saves them in the
        // background: the main thread's work per frame, without the wait for the next frame.
        const int frames = 900;
        var frameTimes = new double[frames];
        var storeTimes = new double[frames * 5];
        EventParameter[] parameters = [EventParameter.Integer("LevelNo", 3), EventParameter.Text("Stage", "Sponge")];
        long frameTicks = Stopwatch.Frequency / 60;
        long next = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 5; i++) AnalyticsRig.SendOne(i);
            for (int i = 0; i < 5; i++)
            {
                long r0 = Stopwatch.GetTimestamp();
                rig.Store.Record("firebase", RecordKind.Event, "LevelComplete", parameters);
                storeTimes[f * 5 + i] = (Stopwatch.GetTimestamp() - r0) * 1e3 / Stopwatch.Frequency;
            }
            rig.Host.Frame();
            frameTimes[f] = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
            next += frameTicks;
            while (Stopwatch.GetTimestamp() < next) Thread.Sleep(1);
        }
        rig.Store.Flush(TimeSpan.FromSeconds(60));
        Array.Sort(frameTimes);
        System.Console.WriteLine(
            $"60 frames a second, 5 events each: {frames} frames, work median {frameTimes[frames / 2]:F3} ms, " +
            $"p99 {frameTimes[(int)(frames * 0.99)]:F3} ms, max {frameTimes[^1]:F3} ms; a store record call in those frames: " +
            $"max {storeTimes.Max():F4} ms; {Collections()}");

        // A burst of records queued as fast as the main thread can: the writer's throughput.
        var recordTimes = new double[100_000];
        for (int i = 0; i < recordTimes.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rig.Store.Record("firebase", RecordKind.Event, "LevelComplete", parameters);
            recordTimes[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        }
        long waitStart = Stopwatch.GetTimestamp();
        rig.Store.Flush(TimeSpan.FromSeconds(60));
        double drain = (Stopwatch.GetTimestamp() - waitStart) * 1e3 / Stopwatch.Frequency;
        Array.Sort(recordTimes);
        System.Console.WriteLine(
            $"store record call: {recordTimes.Length} records, median {recordTimes[recordTimes.Length / 2]:F2} us, " +
            $"p99.9 {recordTimes[(int)(recordTimes.Length * 0.999)]:F2} us, max {recordTimes[^1]:F1} us; " +
            $"the writer saved the backlog {drain:F0} ms after the last call; store holds {EventReader.Read(rig.Store.Path).Count} records, {Collections()}");
        return true;
    }

    private static string Collections() =>
        $"collections so far gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}";
}
