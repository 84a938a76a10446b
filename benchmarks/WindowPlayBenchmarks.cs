using System.Diagnostics;
using App;
using Bot;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Sdk.Mediation;

namespace Benchmarks;

/// <summary><c>window-play [seconds]</c> (under a virtual display): the game as the program opens
/// it (start-up scene, services, main scene, paced as the game asks) with the bot playing, for
/// the first 60 seconds of the window: every frame's time, its median and p99. Run it with the
/// runtime's compilation settings in the environment to compare them
/// (<c>DOTNET_TieredPGO=0</c>, <c>DOTNET_TieredCompilation=0</c>, <c>DOTNET_TC_QuickJitForLoops=0</c>).</summary>
internal static class WindowPlayBenchmarks
{
    public static bool TryRun(string[] args)
    {
        if (args[0] != "window-play") return false;
        double seconds = args.Length > 1 && double.TryParse(args[1], out double s) && s > 0 ? s : 60;
        AppLog.EchoToStandardError = false;
        using var profile = new BenchProfile("window-play");
        Rng.Seed(7);
        MediationSdk.UseShared(new MediationSdk(MediationSettings.Load().WithOverrides("autoclose")));
        Services.Other.IPLocation.UseServices([]);
        var world = new World();
        string first = SceneCatalog.Register(world, null);
        BotScenes.Attach(world, 0);
        using var host = new WindowHost(world);
        world.LoadFirstScene(first, GameRunner.HookAssemblies);
        var times = new List<double>(8000);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !Application.QuitRequested)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            times.Add((Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency);
        }
        var sorted = times.ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2], p99 = sorted[(int)(sorted.Length * 0.99)];
        string setting = string.Join(" ", new[] { "DOTNET_TieredPGO", "DOTNET_TieredCompilation", "DOTNET_TC_QuickJitForLoops", "DOTNET_ReadyToRun" }
            .Where(v => Environment.GetEnvironmentVariable(v) != null).Select(v => $"{v}={Environment.GetEnvironmentVariable(v)}"));
        System.Console.WriteLine(
            $"window-play {(setting.Length > 0 ? setting : "as built")}: first {seconds:F0} s of the window ({(host.Antialiased ? "4x antialiased" : "no antialiasing")}), {sorted.Length} frames " +
            $"paced at {Application.TargetFrameRate} a second, median {median:F2} ms, p90 {sorted[(int)(sorted.Length * 0.9)]:F2} ms, p99 {p99:F2} ms ({p99 / median:F2}x the median), " +
            $"max {sorted[^1]:F1} ms, {((RaylibBackend)Graphics.Backend!).FramesKept} frames left undrawn; {WindowComparison.Renderer()}");
        return true;
    }
}
