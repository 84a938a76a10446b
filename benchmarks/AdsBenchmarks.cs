using System.Diagnostics;
using App;
using Engine.Core;
using Engine.Hosting;
using Sdk.EventStore;
using Sdk.Mediation;
using Services.Ads;
using Services.Analytics.Tracing;
using Services.Hub;

namespace Benchmarks;

/// <summary>`dotnet run -c Release --project benchmarks -- ads [N]`: the main-thread time and bytes of
/// one show request (opportunity report, show report with user properties, start, attribution,
/// revenue and estimated-LTV events, and the stand-in's show call) after a real start-up of the
/// services layer. Frames between requests (the ad's callbacks, closing, reloading) are not timed,
/// and nothing is drawn.</summary>
internal static class AdsBenchmarks
{
    public static bool TryRun(string[] args)
    {
        if (args[0] != "ads") return false;
        int count = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 2_000;
        using var rig = AdsRig.Start();
        string rv = Wharfgate.AdManagerConfig!.RewardedAdUnits[0].id;
        string inter = Wharfgate.AdManagerConfig.InterstitialAdUnits[0].id;
        var manager = Wharfgate.AdManager;
        Measure("rewarded show request, ad manager", rig, count, 1.1, () => manager.HasRewardedVideo(rv),
            () => manager.ShowRewardedVideo(rv, "Triple", ""));
        Measure("interstitial show request, ad manager", rig, count, 31, () => manager.IsInterstitialReady(inter),
            () => manager.ShowInterstitialAd(inter, ""));
        Measure("rewarded show request, game facade with ad-goal points", rig, count, 1.1, WG_AdUtility.HasRewardedVideo,
            () => WG_AdUtility.ShowRewardedAd("TripleCoin", ""));
        return true;
    }

    private static void Measure(string name, AdsRig rig, int count, double pause, Func<bool> ready, Action request)
    {
        for (int i = 0; i < Math.Min(200, count); i++) rig.Cycle(pause, ready, request);
        var times = new double[count];
        long bytes = 0;
        for (int i = 0; i < count; i++)
        {
            var (us, allocated) = rig.Cycle(pause, ready, request);
            times[i] = us;
            bytes += allocated;
        }
        Array.Sort(times);
        System.Console.WriteLine(
            $"{name}: {count} requests, median {times[count / 2]:F1} us, p90 {times[(int)(count * 0.9)]:F1} us, " +
            $"p99 {times[(int)(count * 0.99)]:F1} us, mean {times.Average():F1} us, allocated {(double)bytes / count:F0} bytes/request");
    }
}

/// <summary>The start-up scene run on the headless host until the main scene runs and both
/// full-screen ads are loaded, with its profile in a temporary folder.</summary>
internal sealed class AdsRig : IDisposable
{
    private readonly BenchProfile _profile;

    private AdsRig(BenchProfile profile, HeadlessHost host)
    {
        _profile = profile;
        Host = host;
    }

    public HeadlessHost Host { get; }

    public static AdsRig Start()
    {
        var profile = new BenchProfile("ads");
        MediationSdk.UseShared(new MediationSdk(MediationSettings.Load().WithOverrides("fill=1,latency=0.05,seed=1")));
        Services.Other.IPLocation.UseServices([]);
        InGameAnalyticsProvider.LevelIndexSource = static () => 3;

        var host = new HeadlessHost { SettleBudget = TimeSpan.FromMilliseconds(50) };
        host.World.Scenes.Register(GameRunner.StartupScene, StartupScene.Build);
        host.World.Scenes.Register(WharfgateInitializer.DefaultMainSceneName, static () => new SceneObject("Main"));
        host.World.LoadFirstScene(GameRunner.StartupScene, GameRunner.HookAssemblies);
        if (!host.RunUntil(static () => StartupScene.MainSceneSeconds != null, 60 * 30))
            throw new InvalidOperationException("the main scene did not start");
        host.SettleBudget = TimeSpan.Zero;
        return new AdsRig(profile, host);
    }

    /// <summary>Waits untimed until an ad is ready and <paramref name="pause"/> seconds have passed,
    /// times <paramref name="request"/>, then lets the ad show, closes it and lets the next load.</summary>
    public (double Microseconds, long Bytes) Cycle(double pause, Func<bool> ready, Action request)
    {
        if (!Host.RunUntil(ready, 600)) throw new InvalidOperationException("no ad became ready");
        double step = Host.Step;
        Host.Step = pause;
        Host.Frame();
        Host.Step = step;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        request();
        double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Host.Frame();
        if (!MediationSdk.Shared.WatchRewardedToEnd()) MediationSdk.Shared.CloseShownAd();
        Host.Frame();
        return (us, bytes);
    }

    public void Dispose() => _profile.Dispose();
}
