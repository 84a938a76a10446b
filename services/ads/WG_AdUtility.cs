using Engine.Core;
using Engine.Platform;
using Services.Hub;
using Services.Tracking;

namespace Services.Ads;

public delegate void RewardedAdAction(string unitId, string from, AdResult result);

public delegate void InterstitialAdAction(string unitId, string target, AdResult result);

/// <summary>The game's only way to advertisements: it shows rewarded ads and interstitials, tells
/// whether one is ready, counts ad-goal points and relays the outcome of every show.</summary>
public static class WG_AdUtility
{
    private static string? _interstitialPlacement;
    private static bool _registered;

    public static event RewardedAdAction? OnRewardedAdWatched;

    public static event InterstitialAdAction? OnInterstitialAdWatched;

    /// <summary>A full-screen ad (interstitial or rewarded) has come up, with its ad unit.</summary>
    public static event Action<string>? OnAdDisplayed;

    /// <summary>Relays the manager's show events to the game; runs once, when the application starts.</summary>
    [ApplicationHook(ApplicationHookPhase.AfterFirstScene)]
    public static void RegisterEvents()
    {
        if (_registered) return;
        _registered = true;
        Wharfgate.AdManager.OnRewardedVideoShowEvent += HandleRewardedAdShow;
        Wharfgate.AdManager.OnInterstitialShowEvent += HandleInterstitialAdShow;
        Wharfgate.AdManager.OnFullscreenAdDisplayedEvent += HandleAdDisplayed;
    }

    public static bool ShowRewardedAd(string from, string placement) => ShowRewardedPrivate(from, placement);

    public static bool ShowRewardedPrivate(string from, string placement)
    {
        string unit = RewardedUnit;
        bool ready = Wharfgate.AdManager.HasRewardedVideo(unit);
        if (ready) WG_AppTrackingAnalyticUtility.SetRewardedAdCount();
        Wharfgate.AdManager.ShowRewardedVideo(unit, from, placement);
        return ready;
    }

    public static bool HasRewardedVideo() => Wharfgate.AdManager.HasRewardedVideo(RewardedUnit);

    public static void HandleRewardedAdShow(string unitId, string from, AdResult result) => OnRewardedAdWatched?.Invoke(unitId, from, result);

    public static void HandleAdDisplayed(string unitId) => OnAdDisplayed?.Invoke(unitId);

    public static bool ShowInterstitialAd(string placement) => ShowInterstitialPrivate(placement);

    public static bool ShowInterstitialPrivate(string placement)
    {
        var units = Wharfgate.AdManagerConfig?.InterstitialAdUnits;
        if (units == null || units.Count == 0)
        {
            Log("Interstitial Ad Unit Is EMPTY in AdManagerConfig!", LogType.Error);
            return false;
        }
        string unit = units[0].id;
        bool ready = Wharfgate.AdManager.IsInterstitialReady(unit);
        if (ready) WG_AppTrackingAnalyticUtility.SetInterstitialAdCount();
        _interstitialPlacement = placement;
        Wharfgate.AdManager.ShowInterstitialAd(unit, placement);
        return ready;
    }

    public static bool IsInterstitialReady() => Wharfgate.AdManager.IsInterstitialReady(FirstId(Wharfgate.AdManagerConfig?.InterstitialAdUnits));

    public static void HandleInterstitialAdShow(string unitId, AdResult result) => OnInterstitialAdWatched?.Invoke(unitId, _interstitialPlacement!, result);

    public static void ShowBanner() => Wharfgate.AdManager.ShowBanner(FirstId(Wharfgate.AdManagerConfig?.BannerAdUnits));

    public static void HideBanner() => Wharfgate.AdManager.HideBanner(FirstId(Wharfgate.AdManagerConfig?.BannerAdUnits));

    // The facade stays silent in the log; its callers learn everything from its return values.
    public static void Log(string message, LogType kind) { }

    /// <summary>The rewarded unit, read anew each time so that a remote replacement takes effect.</summary>
    private static string RewardedUnit => FirstId(Wharfgate.AdManagerConfig?.RewardedAdUnits);

    /// <summary>The first id of a list; an empty or missing list (an invalid configuration) gives
    /// "", which is never ready, instead of failing inside the game's call.</summary>
    private static string FirstId(List<AdInfo>? units) => units is { Count: > 0 } ? units[0].id : "";

    /// <summary>As at the start of a run: no placement, no listeners, events not yet registered </summary>
    internal static void ResetStatics()
    {
        _interstitialPlacement = null;
        _registered = false;
        OnRewardedAdWatched = null;
        OnInterstitialAdWatched = null;
        OnAdDisplayed = null;
    }
}
