/*
 * Starts the analytics manager on a headless host inside a temporary profile, so that a benchmark
 * can send events against a store of its own. Start is the way in, as the constructor is private:
 * it makes the profile first, so preferences and store are in place before the manager
 * initialises, then runs frames until the manager reports ready. Disposing the rig disposes the
 * profile.
 */
using Engine.Hosting;
using Sdk.EventStore;
using Services.Analytics;
using Services.Analytics.Tracing;
using Services.Hub;

namespace Benchmarks;

/// <summary>A started analytics layer on the headless host, with preferences and the event store
/// in a temporary profile.</summary>
internal sealed class AnalyticsRig : IDisposable
{
    private readonly BenchProfile _profile;

    private AnalyticsRig(BenchProfile profile, HeadlessHost host)
    {
        _profile = profile;
        Host = host;
    }

    public HeadlessHost Host { get; }

    public EventDatabase Store => _profile.Store;

    public static AnalyticsRig Start()
    {
        var profile = new BenchProfile("analytics");
        var host = new HeadlessHost { SettleBudget = TimeSpan.FromMilliseconds(50) };
        var manager = Wharfgate.AnalyticManager;
        manager.Initialize();
        manager.EnableAnalytics();
        InGameAnalyticsProvider.Initialize();
        InGameAnalyticsProvider.LevelIndexSource = static () => 3;
        if (!host.RunUntil(manager.IsInitialized, 300)) throw new InvalidOperationException("analytics did not start");
        host.RunFrames(5);
        // Start-up runs with a 50 ms settle budget; dropping it to zero here keeps it out of
        // frames measured later.
        host.SettleBudget = TimeSpan.Zero;
        return new AnalyticsRig(profile, host);
    }

    public static void SendOne(int i) =>
        WG_AnalyticsUtility.SendEventWithParameters("LevelComplete", new Dictionary<string, object>(8)
        {
            ["LevelNo"] = i,
            ["Stage"] = "Sponge",
            ["Coins"] = 120,
            ["Duration"] = 42.5f,
            ["Skin"] = "Table_3",
        }, true);

    public void Dispose() => _profile.Dispose();
}
