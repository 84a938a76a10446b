/*
 * Offers the command line to each benchmark group in turn and stops at the first whose TryRun
 * returns true; if none does, BenchmarkDotNet's switcher gets the arguments. If two groups knew
 * the same word, the earlier one would win.
 */
using BenchmarkDotNet.Running;

namespace Benchmarks;

/// <summary>`dotnet run -c Release --project benchmarks -- frame` runs the frame benchmark;
/// anything else goes to BenchmarkDotNet's switcher (for example `--filter *Prefs*`).</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // The length check comes first because a TryRun may read the first argument unchecked.
        if (args.Length > 0 && FrameBenchmarks.TryRun(args)) return 0;
        if (args.Length > 0 && WindowBenchmarks.TryRun(args)) return 0;
        if (args.Length > 0 && StartWindowBenchmarks.TryRun(args)) return 0;
        if (args.Length > 0 && WindowPlayBenchmarks.TryRun(args)) return 0;
        if (args.Length > 0 && GameBenchmarks.TryRun(args)) return 0;
        if (args.Length > 0 && ConsoleBenchmarks.TryRun(args)) return 0;
        if (args.Length > 0 && AnalyticsBenchmarks.TryRun(args)) return 0;
        if (args.Length > 0 && StartupBenchmarks.TryRun(args)) return 0;
        if (args.Length > 0 && AdsBenchmarks.TryRun(args)) return 0;
        if (args.Length > 0 && UiBenchmarks.TryRun(args)) return 0;
        if (args.Length > 0 && SoundBenchmarks.TryRun(args)) return 0;
        if (args.Length > 0 && HostileInputBenchmarks.TryRun(args)) return 0;
        // Also reached with no arguments, when the switcher asks which benchmark to run.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
