using System.Diagnostics;

namespace Benchmarks;

/// <summary>Times the project's window frame and the raw Raylib floor's frame in alternating
/// blocks of the same run, so both see the same machine load, and prints both with their ratio
/// and the bytes the project's frames allocated.</summary>
internal static class WindowComparison
{
    private const int Block = 10;

    public readonly record struct Result(double ProjectMedian, double ProjectP90, double ProjectP99, double FloorMedian, double BytesPerFrame)
    {
        public double Ratio => ProjectMedian / FloorMedian;
    }

    public static Result Run(int frames, Action project, Action floor)
    {
        for (int i = 0; i < 30; i++)
        {
            project();
            floor();
        }
        var mine = new double[frames];
        var raw = new double[frames];
        long bytes = 0;
        ThreadCpu.Nanoseconds();
        for (int done = 0; done < frames; done += Block)
        {
            int n = Math.Min(Block, frames - done);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                project();
                mine[done + i] = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < n; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                floor();
                raw[done + i] = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
            }
        }
        Array.Sort(mine);
        Array.Sort(raw);
        return new Result(mine[frames / 2], mine[(int)(frames * 0.9)], mine[(int)(frames * 0.99)], raw[frames / 2], (double)bytes / frames);
    }

    public static void Print(string name, Result r, string floorName, string extra = "") =>
        System.Console.WriteLine(
            $"{name}: frame median {r.ProjectMedian:F2} ms (p90 {r.ProjectP90:F2}, p99 {r.ProjectP99:F2}), {floorName} median {r.FloorMedian:F2} ms, " +
            $"ratio {r.Ratio:F2}x, allocated {r.BytesPerFrame:F1} bytes/frame{extra}; {Renderer()}");

    public static string Renderer() =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") == "1" ? "software OpenGL" : "default OpenGL";

    /// <summary>Frames on the real clock until <paramref name="seconds"/> have passed.</summary>
    public static void RunFor(double seconds, Action frame)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) frame();
    }
}
