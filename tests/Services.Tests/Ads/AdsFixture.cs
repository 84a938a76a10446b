using Engine.Core;
using Engine.Hosting;
using Sdk.Attribution;
using Sdk.EventStore;
using Sdk.Mediation;
using Services.Ads;
using Services.Hub;
using Services.RemoteConfig;
using Services.Tests.Analytics;
using Services.Tracking;
using Utilities.Coroutines;
using AdInfo = Services.Ads.AdInfo;

namespace Services.Tests.Ads;

/// <summary>The analytics and attribution layer as in a new process, a mediation stand-in and an ad
/// manager over it whose show events are recorded, with the hub's ad facade routed to it.</summary>
internal sealed class AdsFixture : IDisposable
{
    public const string Interstitial = "int-unit";
    public const string Rewarded = "rv-unit";
    public const string Banner = "banner-unit";

    public static readonly AppTrackingManagerConfig Tokens = new()
    {
        interstitialEventId = "int_show", interstitialOppEventId = "int_opp", rewardedEventId = "rv_show", rewardedOppEventId = "rv_opp",
    };

    public readonly AnalyticsFixture Services = new();
    public readonly MediationSdk Sdk;
    public readonly AdManager Manager;
    public readonly AdManagerConfig Config;
    public readonly List<string> Shows = new();

    /// <summary>A fixture whose interstitial and rewarded ads pay 0.02 exactly, unless the mediation
    /// settings say otherwise; <paramref name="start"/> starts the manager and waits for both ads.</summary>
    public AdsFixture(string mediation = "fill=1,latency=0.1,seed=11", bool start = true, MediationNetwork? network = null)
    {
        Services.StartedManager();
        AttributionService.Start(new AttributionConfig("testtoken123", AttributionEnvironment.Sandbox));
        Wharfgate.UseAppTrackingManagerForTests(new AppTrackingManager { appTrackingManagerConfig = Tokens });
        WG_AppTrackingAnalyticUtility.Use(new WG_AppTrackingConfig { AdGoal1ID = "goal1", AdGoal2ID = "goal2", AdGoal3ID = "goal3" });

        var settings = new MediationSettings().WithOverrides(mediation);
        settings.Networks = [network ?? new MediationNetwork("Sandbox Exchange", 1, 20, 20, RevenuePrecision.Exact, true)];
        Sdk = new MediationSdk(settings);
        var runner = new SceneObject("AdRoutines").AddComponent<CoroutineRunner>();
        Config = new AdManagerConfig
        {
            SDKKey = "test-key",
            InterstitialAdUnits = [new AdInfo("Interstitial", Interstitial)],
            RewardedAdUnits = [new AdInfo("Rewarded", Rewarded)],
            BannerAdUnits = [new AdInfo("Banner", Banner)],
        };
        Manager = new AdManager(() => Sdk, () => Config, (s, a) => runner.StartRoutine(DeferredActions.AfterSecondsRealtime(s, a)));
        Wharfgate.UseAdsForTests(Manager, Config);
        Manager.OnInterstitialShowEvent += (u, r) => Shows.Add($"int {u} {r}");
        Manager.OnRewardedVideoShowEvent += (u, from, r) => Shows.Add($"rv {u} {from} {r}");
        if (!start) return;
        Manager.Initialize();
        Assert.True(Host.RunUntil(() => Sdk.IsInterstitialReady(Interstitial) && Sdk.IsRewardedAdReady(Rewarded), 600));
    }

    public HeadlessHost Host => Services.Host;

    public float Now => GameTime.RealTime;

    /// <summary>Runs frames until the real clock reads <paramref name="seconds"/>.</summary>
    public void RunTo(double seconds) => Host.RunUntil(() => GameTime.RealTimeAsDouble >= seconds - 1e-6, 1_000_000);

    /// <summary>Attribution records with <paramref name="token"/>, their callback parameters by key.</summary>
    public List<Dictionary<string, string?>> Attribution(string token) =>
        Services.Read("attribution").Where(e => e.Name == token)
            .Select(e => e.Parameters.Where(p => p.Name.StartsWith("callback:", StringComparison.Ordinal))
                .ToDictionary(p => p.Name["callback:".Length..], p => p.TextValue))
            .ToList();

    /// <summary>The app-analytics service's events with <paramref name="name"/>.</summary>
    public List<RecordedEvent> Firebase(string name) => Services.Read("firebase").Where(e => e.Name == name).ToList();

    /// <summary>A recorded parameter as text, whatever its type; null when the event lacks it.</summary>
    public static string? Value(RecordedEvent e, string parameter) =>
        e.Find(parameter) is { } p ? p.Type == ParameterType.Text ? p.TextValue : p.FormatValue() : null;

    public void Dispose()
    {
        Services.Dispose();
    }
}
