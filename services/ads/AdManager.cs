using Engine.Core;
using Sdk.Mediation;
using Services.Analytics;
using Services.Hub;
using Services.RemoteConfig;
using MediationAdInfo = Sdk.Mediation.AdInfo;

namespace Services.Ads;

/// <summary>The services layer's single gateway to the ad-mediation service: it starts the
/// service with the configured ad units, keeps one interstitial and one rewarded ad loaded,
/// retrying failed loads with growing gaps, shows the banner, records the fill data of every
/// loaded ad and shows ads with their opportunity and revenue reports. Times are seconds of
/// real time.</summary>
public sealed partial class AdManager : IAdManager
{
    /// <summary>The mediation service's name in the ad events.</summary>
    public const string MediationName = "AppLovin";

    private readonly Func<MediationSdk> _sdkSource;
    private readonly Func<AdManagerConfig?> _config;
    private readonly Func<float, Action, object?> _doAfterSecondsRealtime;

#pragma warning disable CS0067 // nothing in this system restarts the service, so Restarted is never raised
    public event Action? Restarted;
#pragma warning restore CS0067
    public event Action? SdkInitialized;
    public event Action<string, float>? OnBannerLoadedEvent;
    public event Action<string, AdResult>? OnInterstitialShowEvent;
    public event Action<string, string, AdResult>? OnRewardedVideoShowEvent;
    public event Action<string>? OnFullscreenAdDisplayedEvent;

    private string? _interstitialAdUnitId;
    private string? _rewardedAdUnitId;
    private string? _bannerAdUnitId;
    private string? _richMediaAdUnitId;
    private readonly int[] _requestGaps = [1, 2, 4, 8, 16, 32, 64];
    private int _intReqAttempt;
    private int _rvReqAttempt;
    private string _rewardedWatchedFrom = "";
    private AdResult _result = AdResult.NONE;
    private string[]? _units;
    private float _interstitialGapTimer;
    private float _interstitialSpamPreventTimer = -1f;
    private float _rewardedSpamPreventTimer = -1f;
    private float _backgroundTimeCounter;
    private float _totalBackgroundTime;
    private static int _sessionStartedIntCount;
    private static int _sessionStartedRVCount;
    private AdRequestFillData? _bannerFillData;
    private AdRequestFillData? _interstitialFillData;
    private AdRequestFillData? _rewardedFillData;
    private readonly float _bannerReqTime = 0f; // banner requests are the service's own, so this stays 0
    private float _intReqTime;
    private float _rvReqTime;

    /// <summary>The hub's manager: the shared mediation stand-in, the hub's configuration and deferred actions.</summary>
    public AdManager()
        : this(static () => MediationSdk.Shared, static () => Wharfgate.AdManagerConfig, static (s, a) => Wharfgate.DoAfterSecondsRealtime(s, a))
    {
        Wharfgate.ApplicationPauseStatusChanged += OnApplicationPauseStatusChanged;
    }

    /// <summary>A manager over the given service, configuration and real-time scheduler (tests and benchmarks).</summary>
    internal AdManager(Func<MediationSdk> sdk, Func<AdManagerConfig?> config, Func<float, Action, object?> doAfterSecondsRealtime)
    {
        _sdkSource = sdk;
        _config = config;
        _doAfterSecondsRealtime = doAfterSecondsRealtime;
    }

    private static float Now => GameTime.RealTime;

    /// <summary>The mediation service in use (the shared stand-in unless a test or the application swapped it).</summary>
    private MediationSdk Mediation => _sdkSource();

    private AdManagerConfig Config => _config() ?? new AdManagerConfig();

    // ---- start ----

    public void Initialize()
    {
        Mediation.SdkInitialized += OnMaxSdkInitializedEvent;
        Mediation.Banner.Loaded += OnBannerAdLoadedEvent;
        Mediation.Banner.LoadFailed += OnBannerAdLoadFailedEvent;
        Mediation.Banner.Clicked += OnBannerAdClickedEvent;
        Mediation.Banner.RevenuePaid += OnBannerAdRevenuePaidEvent;
        Mediation.Interstitial.Loaded += OnInterstitialLoadedEvent;
        Mediation.Interstitial.LoadFailed += OnInterstitialLoadFailedEvent;
        Mediation.Interstitial.Displayed += OnInterstitialDisplayedEvent;
        Mediation.Interstitial.Clicked += OnInterstitialClickedEvent;
        Mediation.Interstitial.Hidden += OnInterstitialHiddenEvent;
        Mediation.Interstitial.DisplayFailed += OnInterstitialDisplayFailedEvent;
        Mediation.Interstitial.RevenuePaid += OnInterstitialRevenuePaidEvent;
        Mediation.Rewarded.Loaded += OnRewardedAdLoadedEvent;
        Mediation.Rewarded.LoadFailed += OnRewardedAdLoadFailedEvent;
        Mediation.Rewarded.Displayed += OnRewardedAdDisplayedEvent;
        Mediation.Rewarded.Clicked += OnRewardedAdClickedEvent;
        Mediation.Rewarded.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        Mediation.Rewarded.Hidden += OnRewardedAdHiddenEvent;
        Mediation.Rewarded.DisplayFailed += OnRewardedAdDisplayFailedEvent;
        Mediation.Rewarded.RewardReceived += OnRewardedAdReceivedRewardEvent;
        Mediation.Banner.Loaded += OnFirstBannerLoaded;
        InitializeMediationSDK();
    }

    private void OnFirstBannerLoaded(string adUnitId, MediationAdInfo adInfo)
    {
        Mediation.Banner.Loaded -= OnFirstBannerLoaded;
        Mediation.SetBannerBackgroundColor(adUnitId, Wharfgate.Instance is { } hub ? hub.BannerBackgroundColor : Color.White);
    }

    public void InitializeMediationSDK()
    {
        var config = Config;
        Mediation.SetSdkKey(config.SDKKey);
        _units = new string[config.BannerAdUnits.Count + config.InterstitialAdUnits.Count + config.RewardedAdUnits.Count + config.RichMediaAdUnits.Count];
        _bannerAdUnitId = FirstId(config.BannerAdUnits);
        _interstitialAdUnitId = FirstId(config.InterstitialAdUnits);
        _rewardedAdUnitId = FirstId(config.RewardedAdUnits);
        _richMediaAdUnitId = FirstId(config.RichMediaAdUnits);
        int i = 0;
        foreach (var list in new[] { config.BannerAdUnits, config.InterstitialAdUnits, config.RewardedAdUnits, config.RichMediaAdUnits })
            foreach (var unit in list)
                _units[i++] = unit.id;
        Mediation.InitializeSdk(_units);
    }

    private static string FirstId(List<AdInfo> units) => units.Count > 0 ? units[0].id : "";

    public bool IsMediationSdkInitialized() => Mediation.IsInitialized;

    public string GetCountryCode() => Mediation.Configuration?.CountryCode ?? "";

    /// <summary>Starts the service again with the same units; the interstitial gap starts over.</summary>
    public void Restart()
    {
        Mediation.InitializeSdk(_units ?? []);
        _interstitialGapTimer = Now;
    }

    public bool IsInInterstitialShowGap => Now - _interstitialGapTimer < RCDefaultValues.InterstitialShowGap;

    public bool IsInterstitialReady(string adUnitId) => Mediation.IsInterstitialReady(adUnitId);

    public bool HasRewardedVideo(string adUnitId) => Mediation.IsRewardedAdReady(adUnitId);

    public void ShowBanner(string adUnitId)
    {
        if (adUnitId == _bannerAdUnitId) _bannerShown = true;
        Mediation.ShowBanner(adUnitId);
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId == _bannerAdUnitId) _bannerShown = false;
        Mediation.HideBanner(adUnitId);
    }

    public void DestroyBanner(string adUnitId) => Mediation.DestroyBanner(adUnitId);

    private void OnMaxSdkInitializedEvent(SdkConfiguration configuration)
    {
        if (configuration.ConsentDialogState == ConsentDialogState.Applies) Mediation.ShowConsentDialog();
        SdkInitialized?.Invoke();
        _loadsStarted = true;
        LoadInterstitial();
        LoadRewardedAd();
        Mediation.CreateBanner(_bannerAdUnitId ?? "", BannerPosition.BottomCenter);
        Mediation.SetBannerBackgroundColor(_bannerAdUnitId ?? "", Color.Clear);
        _bannerShown = true;
        Mediation.ShowBanner(_bannerAdUnitId ?? "");
    }

    // ---- loading with retry gaps ----

    private void LoadInterstitial()
    {
        int attempt = _intReqAttempt;
        _intReqAttempt = attempt + 1;
        if (attempt < 1)
        {
            _intReqTime = Now;
            Mediation.LoadInterstitial(_interstitialAdUnitId ?? "");
            return;
        }
        int generation = _intUnitGeneration;
        _doAfterSecondsRealtime(_requestGaps[Math.Min(_requestGaps.Length - 1, attempt)], () =>
        {
            if (generation != _intUnitGeneration) return; // the unit changed and loaded anew meanwhile
            _intReqTime = Now;
            Mediation.LoadInterstitial(_interstitialAdUnitId ?? "");
        });
    }

    private void LoadRewardedAd()
    {
        int attempt = _rvReqAttempt;
        _rvReqAttempt = attempt + 1;
        if (attempt < 1)
        {
            _rvReqTime = Now;
            Mediation.LoadRewardedAd(_rewardedAdUnitId ?? "");
            return;
        }
        int generation = _rvUnitGeneration;
        _doAfterSecondsRealtime(_requestGaps[Math.Min(_requestGaps.Length - 1, attempt)], () =>
        {
            if (generation != _rvUnitGeneration) return; // the unit changed and loaded anew meanwhile
            _rvReqTime = Now;
            Mediation.LoadRewardedAd(_rewardedAdUnitId ?? "");
        });
    }

    private void OnInterstitialLoadedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        if (IsStaleInterstitial(adUnitId)) return;
        var fill = AdRequestFillData.FromLoadReport(adInfo, _intReqTime);
        _intReqAttempt = 0;
        _interstitialFillData = fill;
        PrepareShowTexts(fill);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        if (IsStaleRewarded(adUnitId)) return;
        var fill = AdRequestFillData.FromLoadReport(adInfo, _rvReqTime);
        _result = AdResult.NONE;
        _rewardedFillData = fill;
        _rvReqAttempt = 0;
        PrepareShowTexts(fill);
    }

    /// <summary>Formats the numbers of a loaded ad that its show reports carry, so that showing it
    /// finds their texts made (the reports look them up by value).</summary>
    private static void PrepareShowTexts(AdRequestFillData fill)
    {
        NumberTexts.Shortest(fill.responseTime);
        NumberTexts.TwoDecimals(fill.responseTime);
        NumberTexts.TwoDecimals(fill.networkResponseTime);
        NumberTexts.Shortest(fill.estValue);
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, MediationError error)
    {
        SendErrorEvent("AD_INT_REQ_ERROR", error);
        if (!IsStaleInterstitial(adUnitId)) LoadInterstitial();
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, MediationError error)
    {
        SendErrorEvent("AD_REW_REQ_ERROR", error);
        if (!IsStaleRewarded(adUnitId)) LoadRewardedAd();
    }

    private void OnBannerAdLoadedEvent(string adUnitId, MediationAdInfo adInfo) => OnBannerLoadedEvent?.Invoke(adUnitId, 0f);

    // The service refreshes banners by itself, so a failed banner is only reported.
    private void OnBannerAdLoadFailedEvent(string adUnitId, MediationError error) => SendErrorEvent("AD_BANNER_REQ_ERROR", error);

    // Clicks and displays need no bookkeeping: the show reports are made when the show is asked for.
    // A display is only passed on, so that the game can mark the moment an ad comes up.
    private void OnBannerAdClickedEvent(string adUnitId, MediationAdInfo adInfo) { }

    private void OnInterstitialDisplayedEvent(string adUnitId, MediationAdInfo adInfo) => OnFullscreenAdDisplayedEvent?.Invoke(adUnitId);

    private void OnInterstitialClickedEvent(string adUnitId, MediationAdInfo adInfo) { }

    private void OnRewardedAdDisplayedEvent(string adUnitId, MediationAdInfo adInfo) => OnFullscreenAdDisplayedEvent?.Invoke(adUnitId);

    private void OnRewardedAdClickedEvent(string adUnitId, MediationAdInfo adInfo) { }

    private static void SendErrorEvent(string eventName, MediationError error) =>
        WG_AnalyticsUtility.SendEventWithParameters(eventName, new Dictionary<string, object> { ["Code"] = error.CodeValue }, false);

    /// <summary>Start-of-run state of the show counters.</summary>
    internal static void ResetStatics()
    {
        _sessionStartedIntCount = 0;
        _sessionStartedRVCount = 0;
    }

    internal AdRequestFillData? InterstitialFillData => _interstitialFillData;

    internal AdRequestFillData? RewardedFillData => _rewardedFillData;

    internal AdRequestFillData? BannerFillData => _bannerFillData;

    internal IReadOnlyList<string> Units => _units ?? [];

    // ---- what the console's ads panel reads ----

    internal MediationSdk MediationService => Mediation;

    internal string? InterstitialAdUnitId => _interstitialAdUnitId;

    internal string? RewardedAdUnitId => _rewardedAdUnitId;

    internal string? BannerAdUnitId => _bannerAdUnitId;

    /// <summary>Loads asked for since the last fill of each format (a retry waiting counts).</summary>
    internal int InterstitialRequestAttempt => _intReqAttempt;

    internal int RewardedRequestAttempt => _rvReqAttempt;

    /// <summary>Seconds before the n-th load after a fill; the last gap repeats.</summary>
    internal IReadOnlyList<int> RequestGaps => _requestGaps;
}
