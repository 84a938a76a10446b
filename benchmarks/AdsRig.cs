using System.Diagnostics;
using App;
using Engine.Core;
using Engine.Hosting;
using Sdk.Mediation;
using Services.Analytics.Tracing;
using Services.Hub;

namespace Benchmarks;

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
