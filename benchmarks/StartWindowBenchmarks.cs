using System.Diagnostics;
using Raylib_cs;

namespace Benchmarks;

/// <summary><c>window-start [runs]</c> (under a virtual display): time from a process's start
/// to its first window frame on the screen (as the process itself reports it: the game's is its
/// launch picture), to the first frame its start-up scene draws, and to its exit, for the game (<c>--frames 1</c>,
/// a fresh profile each run) under several just-in-time compilation settings and for a raw
/// Raylib program (<c>floor-window</c>: a window, one empty frame, nothing else), started in
/// turn so that they share the machine's load. <c>floor-window</c> is also the floor program itself.</summary>
internal static class StartWindowBenchmarks
{
    private static readonly (string Name, string? Variable, string? Value)[] Settings =
    {
        ("as built (tiered, PGO)", null, null),
        ("TieredPGO off", "DOTNET_TieredPGO", "0"),
        ("tiered compilation off", "DOTNET_TieredCompilation", "0"),
        ("quick JIT for loops off", "DOTNET_TC_QuickJitForLoops", "0"),
        ("framework ReadyToRun code off", "DOTNET_ReadyToRun", "0"),
    };

    public static bool TryRun(string[] args)
    {
        if (args[0] == "floor-window")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(540, 960, "floor");
            RawScene.DrawEmptyFrame();
            // Read as the game reads it: the clock first, then the process's start time.
            var now = DateTime.UtcNow;
            using (var process = Process.GetCurrentProcess())
                System.Console.WriteLine($"First window frame {(now - process.StartTime.ToUniversalTime()).TotalMilliseconds:F0} ms after the process started.");
            Raylib.CloseWindow();
            return true;
        }
        if (args[0] != "window-start") return false;
        int runs = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 5;
        string game = FindGame();
        string self = typeof(StartWindowBenchmarks).Assembly.Location;
        var floor = new List<double>();
        var floorFirst = new List<double>();
        var times = Settings.Select(_ => new List<double>()).ToArray();
        var first = Settings.Select(_ => new List<double>()).ToArray();
        var scene = Settings.Select(_ => new List<double>()).ToArray();
        for (int run = 0; run < runs; run++)
        {
            var (ms, output) = Time(self, "floor-window", null, null);
            floor.Add(ms);
            floorFirst.Add(FirstFrame(output));
            for (int s = 0; s < Settings.Length; s++)
            {
                string profile = Directory.CreateTempSubdirectory("window-start-").FullName;
                times[s].Add(Time(game, $"--frames 1 --profile {profile}", Settings[s].Variable, Settings[s].Value).Milliseconds);
                string log = File.ReadAllText(Path.Combine(profile, "logs", "gleam-bench.log"));
                first[s].Add(FirstFrame(log));
                scene[s].Add(FirstFrame(log, "First scene frame ") ?? FirstFrame(log));
                Directory.Delete(profile, recursive: true);
            }
        }
        double floorMedian = Median(floor), floorFirstMedian = Median(floorFirst);
        System.Console.WriteLine(
            $"window-start: raw Raylib program, {runs} runs: first frame median {floorFirstMedian:F0} ms after the process started, exit median {floorMedian:F0} ms");
        for (int s = 0; s < Settings.Length; s++)
        {
            double f = Median(first[s]), d = Median(scene[s]), m = Median(times[s]);
            System.Console.WriteLine(
                $"window-start: game, {Settings[s].Name}: first frame median {f:F0} ms ({f / floorFirstMedian:F2}x the raw Raylib program), " +
                $"first frame of the splash scene {d:F0} ms ({d / floorFirstMedian:F2}x), exit median {m:F0} ms ({m / floorMedian:F2}x)");
        }
        return true;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static double FirstFrame(string text) =>
        FirstFrame(text, "First window frame ") ?? throw new InvalidOperationException("no first frame was reported");

    /// <summary>The milliseconds a start-up line reports, null when it is not in the log.</summary>
    private static double? FirstFrame(string text, string marker)
    {
        int at = text.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return null;
        int end = text.IndexOf(" ms", at, StringComparison.Ordinal);
        return double.Parse(text.AsSpan(at + marker.Length, end - at - marker.Length), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static (double Milliseconds, string Output) Time(string dll, string arguments, string? variable, string? value)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DOTNET_TieredPGO"] = null;
        if (variable != null) info.Environment[variable] = value;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        double ms = clock.Elapsed.TotalMilliseconds;
        _ = error.Result;
        if (process.ExitCode != 0) throw new InvalidOperationException($"'{dll} {arguments}' exited with {process.ExitCode}");
        return (ms, output);
    }

    /// <summary>The game as built beside this program (its own output folder, with its content).</summary>
    private static string FindGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "app", "App.csproj"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("the repository's app folder was not found");
        string configuration = AppContext.BaseDirectory.Contains("/Debug/", StringComparison.Ordinal) ? "Debug" : "Release";
        string game = Path.Combine(dir.FullName, "app", "bin", configuration, "net10.0", "gleam-bench.dll");
        if (!File.Exists(game)) throw new InvalidOperationException($"build the game first: {game} is missing");
        return game;
    }
}
