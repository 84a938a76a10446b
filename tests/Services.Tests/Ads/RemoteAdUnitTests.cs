using Sdk.Mediation;
using Services.Ads;
using Services.Hub;
using Services.RemoteConfig;
using Services.Tests.Hub;
using Services.Tests.RemoteConfig;
using AdInfo = Services.Ads.AdInfo;

namespace Services.Tests.Ads;

/// <summary>Remote configuration replaces ad units after the ad manager took its units at start:
/// the whole services layer on the headless host, the shipped ad configuration and the mediation
/// stand-in, with the remote values fetched in this run or held from the last.</summary>
[Collection("Static state")]
public sealed class RemoteAdUnitTests : IDisposable
{
    private const string RemoteUnits = """{"ConfigID":"units-2","AU_I":"int-remote","AU_R":"rv-remote","AU_B":"banner-remote"}""";

    private readonly LoopbackConfigServer _server = new(RemoteUnits);
    private StartupHarness _h = new();
    private MediationSdk _sdk = null!;

    public void Dispose()
    {
        _server.Dispose();
        _h.Dispose();
    }

    /// <summary>Remote configuration that hands ad units to the services layer and records the rest.</summary>
    private sealed class AdUnitOutlets(RecordingOutlets recording) : IRemoteConfigOutlets
    {
        private readonly WharfgateRemoteConfigOutlets _services = new();

        public string CountryCode => recording.CountryCode;

        public void RequestAdvertisingId(Action<string> onAnswer) => recording.RequestAdvertisingId(onAnswer);

        public void SetTrackingProperties(int canGetInformation, int buildNumber) => recording.SetTrackingProperties(canGetInformation, buildNumber);

        public void UpdateTrackingStatus() => recording.UpdateTrackingStatus();

        public void SetConfigProperties(string? inCacheConfigId, string? usingConfigId) => recording.SetConfigProperties(inCacheConfigId, usingConfigId);

        public void SendEvent(string eventName, Dictionary<string, object> parameters) => recording.SendEvent(eventName, parameters);

        public void SendConfigAttributionEvent(List<KeyValuePair<string, string>> parameters) => recording.SendConfigAttributionEvent(parameters);

        public void ReplaceFirstAdUnit(RemoteAdUnitFormat format, string adUnitId) => _services.ReplaceFirstAdUnit(format, adUnitId);
    }

    /// <summary>A run of the services layer: a fresh ad manager over a mediation stand-in that fills every request.</summary>
    private void Boot()
    {
        var settings = new MediationSettings().WithOverrides("fill=1,latency=0.2,seed=9");
        settings.Networks = [new MediationNetwork("Sandbox Exchange", 1, 20, 20, RevenuePrecision.Exact, true)];
        _sdk = new MediationSdk(settings);
        MediationSdk.UseShared(_sdk);
        Wharfgate.UseAdsForTests(new AdManager(), null);
        WG_AdUtility.RegisterEvents();
        RemoteConfigOutlets.Current = new AdUnitOutlets(_h.Outlets);
        _h.Boot(_server.Url);
    }

    /// <summary>Frames that each wait for the work in flight first, so that a slow machine still
    /// sees the fetch answer within remote configuration's start-up delay.</summary>
    private void SettleUntilTheRemoteUnitsAreApplied()
    {
        for (int i = 0; i < 600 && Wharfgate.AdManagerConfig?.InterstitialAdUnits[0].id != "int-remote"; i++) _h.SettleAndFrame();
    }

    private void ShowsEveryFormatOfTheRemoteUnits()
    {
        SettleUntilTheRemoteUnitsAreApplied();
        Assert.True(_h.RunUntil(() => WG_AdUtility.IsInterstitialReady() && WG_AdUtility.HasRewardedVideo(), 10),
            $"interstitial ready: {_sdk.IsInterstitialReady("int-remote")}, rewarded ready: {_sdk.IsRewardedAdReady("rv-remote")}");
        Assert.Equal(("int-remote", "rv-remote", "banner-remote"),
            (Wharfgate.AdManagerConfig!.InterstitialAdUnits[0].id, Wharfgate.AdManagerConfig.RewardedAdUnits[0].id, Wharfgate.AdManagerConfig.BannerAdUnits[0].id));
        Assert.True(_h.RunUntil(() => _sdk.IsBannerShowing("banner-remote"), 2));
        Assert.False(_sdk.IsBannerShowing("gb-and-banner-0001"));

        var watched = new List<string>();
        WG_AdUtility.OnRewardedAdWatched += (unit, from, result) => watched.Add($"{unit} {from} {result}");
        WG_AdUtility.OnInterstitialAdWatched += (unit, _, result) => watched.Add($"{unit} {result}");
        Assert.True(WG_AdUtility.ShowRewardedAd("Triple", ""));
        _h.Host.Frame();
        Assert.True(_sdk.WatchRewardedToEnd());
        _h.RunUntil(() => watched.Count == 1, 1);

        _h.RunUntil(() => false, 31 - _h.RealTime);
        Assert.True(WG_AdUtility.ShowInterstitialAd(""));
        _h.Host.Frame();
        Assert.True(_sdk.CloseShownAd());
        _h.RunUntil(() => watched.Count == 2, 1);
        Assert.Equal(["rv-remote Triple REWARD", "int-remote CLOSE"], watched);

        // After a show the next ad of the same unit loads.
        Assert.True(_h.RunUntil(() => WG_AdUtility.IsInterstitialReady() && WG_AdUtility.HasRewardedVideo(), 2));
    }

    [Fact]
    public void UnitsFetchedInThisRunAreTheOnesThatLoadAndShow()
    {
        Boot();
        ShowsEveryFormatOfTheRemoteUnits();
    }

    [Fact]
    public void UnitsHeldFromTheLastRunAreTheOnesThatLoadAndShowWhenTheSourceIsDown()
    {
        Boot();
        SettleUntilTheRemoteUnitsAreApplied();
        Assert.True(_h.RunUntil(() => WharfgateInitializer.IsMainSceneLoaded, 5));
        _h = _h.Restart();
        _server.Status = 500;
        Boot();
        // The held units are in the configuration before the mediation service has even started.
        Assert.True(_h.RunUntil(() => Wharfgate.AdManagerConfig?.InterstitialAdUnits[0].id == "int-remote", 5));
        Assert.False(_sdk.IsInitialized);
        Assert.True(_h.RunUntil(() => WharfgateInitializer.IsMainSceneLoaded, 5));
        ShowsEveryFormatOfTheRemoteUnits();
    }
}

[Collection("Static state")]
public sealed class AdUnitChangeTests
{
    [Fact]
    public void ANewUnitLoadsAtOnceAndTheOldUnitsWaitingRetryIsForgotten()
    {
        using var f = new AdsFixture("nofill,latency=0.1,seed=4", start: false);
        var requests = new List<string>();
        f.Sdk.Interstitial.LoadFailed += (unit, _) => requests.Add(unit);
        f.Sdk.Interstitial.Loaded += (unit, _) => requests.Add(unit);
        f.Manager.Initialize();
        f.RunTo(f.Now + 5);                      // failures at about 0.2, 2.3 and then a wait of 4 s
        Assert.All(requests, u => Assert.Equal(AdsFixture.Interstitial, u));
        int before = requests.Count;

        f.Sdk.Settings.FillRate = 1;
        f.Config.InterstitialAdUnits[0] = new AdInfo("Interstitial", "int-new");
        f.Manager.ApplyAdUnits();
        f.RunTo(f.Now + 0.5);
        Assert.True(f.Sdk.IsInterstitialReady("int-new"));
        f.RunTo(f.Now + 70);                     // the old unit's retry would have come by now
        Assert.Equal(["int-new"], requests.Skip(before));
        Assert.False(f.Sdk.IsInterstitialReady(AdsFixture.Interstitial));
    }

    [Fact]
    public void AHiddenBannerMovesToTheNewUnitHiddenAndAnUnchangedUnitLoadsNothing()
    {
        using var f = new AdsFixture();
        Assert.True(f.Host.RunUntil(() => f.Sdk.IsBannerShowing(AdsFixture.Banner), 100));
        WG_AdUtility.HideBanner();
        int loads = 0;
        f.Sdk.Rewarded.Loaded += (_, _) => loads++;
        f.Config.BannerAdUnits[0] = new AdInfo("Banner", "banner-new");
        f.Manager.ApplyAdUnits();
        f.Manager.ApplyAdUnits();
        f.RunTo(f.Now + 1);
        Assert.False(f.Sdk.IsBannerShowing("banner-new"));
        WG_AdUtility.ShowBanner();
        Assert.True(f.Host.RunUntil(() => f.Sdk.IsBannerShowing("banner-new"), 100));
        Assert.False(f.Sdk.IsBannerShowing(AdsFixture.Banner));
        Assert.Equal(0, loads);
        Assert.Equal(AdsFixture.Rewarded, Assert.Single(f.Sdk.AdUnits, u => u.StartsWith("rv", StringComparison.Ordinal)));
    }
}
