using System.Globalization;
using Sdk.Mediation;
using Services.Analytics;
using Services.Analytics.Tracing;
using Services.Hub;
using Services.RemoteConfig;
using Services.Tracking;
using MediationAdInfo = Sdk.Mediation.AdInfo;

namespace Services.Ads;

/// <summary>Showing interstitial and rewarded ads: every request is first reported as an ad
/// opportunity, then shown when an ad is ready (and, for interstitials, the show gap has passed).
/// A request runs a few times a session, too rarely for tiered compilation to optimise it, so the
/// methods it runs through (here, in the analytics and tracking layers and in the stand-ins) are
/// marked to be compiled fully optimised at their first call.</summary>
public sealed partial class AdManager
{
    public const string StatusShowed = "showed";
    public const string StatusNotFilled = "notFilled";
    public const string StatusGapNotReached = "gapNotReached";

    /// <summary>Background time of the whole run, which the opportunity gaps leave out.</summary>
    internal void OnApplicationPauseStatusChanged(bool isPaused)
    {
        if (isPaused)
        {
            _backgroundTimeCounter = Now;
            return;
        }
        _backgroundTimeCounter = Now - _backgroundTimeCounter;
        _totalBackgroundTime += _backgroundTimeCounter;
    }

    public void ShowInterstitialAd(string adUnitId, string placement)
    {
        float now = Now;
        if (!(now - _interstitialSpamPreventTimer > 1.0f)) return;
        InGameAnalyticsProvider.BeginReport();
        try
        {
            ReportAndShowInterstitial(adUnitId, placement, now);
        }
        finally
        {
            InGameAnalyticsProvider.EndReport();
        }
    }

    private void ReportAndShowInterstitial(string adUnitId, string placement, float now)
    {
        float sinceClose = now - _interstitialGapTimer;
        int showGap = RCDefaultValues.InterstitialShowGap;
        bool ready = IsInterstitialReady(adUnitId);
        string status = showGap > sinceClose ? StatusGapNotReached : ready ? StatusShowed : StatusNotFilled;

        ReportOpportunity(ref _interstitialSpamPreventTimer, now, status, Wharfgate.AppTrackingManager.GetInterstitialOpportunityEventId(), "AD_INT_OPP", rewarded: false, null);

        if (showGap <= sinceClose)
        {
            WG_AnalyticsUtility.SendEvent("AD_INT_EOPP", true);
            if (ready)
            {
                ReportInterstitialShow(_interstitialFillData ?? new AdRequestFillData(), adUnitId);
                Mediation.ShowInterstitial(adUnitId, placement);
            }
        }
        InGameAnalyticsProvider.UpdateLastLevelIndex();
        _interstitialSpamPreventTimer = now;
    }

    public void ShowRewardedVideo(string adUnitId, string from, string placement)
    {
        float now = Now;
        if (!(now - _rewardedSpamPreventTimer > 1.0f)) return;
        InGameAnalyticsProvider.BeginReport();
        try
        {
            ReportAndShowRewarded(adUnitId, from, placement, now);
        }
        finally
        {
            InGameAnalyticsProvider.EndReport();
        }
    }

    private void ReportAndShowRewarded(string adUnitId, string from, string placement, float now)
    {
        bool ready = HasRewardedVideo(adUnitId);
        string status = ready ? StatusShowed : StatusNotFilled;

        ReportOpportunity(ref _rewardedSpamPreventTimer, now, status, Wharfgate.AppTrackingManager.GetRewardedOpportunityEventId(), "AD_REW_OPP", rewarded: true, from);

        if (ready)
        {
            ReportRewardedShow(_rewardedFillData ?? new AdRequestFillData(), adUnitId, from);
            Mediation.ShowRewardedAd(adUnitId, placement);
        }
        InGameAnalyticsProvider.UpdateLastLevelIndex();
    }

    /// <summary>Tells attribution and analytics that the game would have shown an ad now, how long
    /// after the previous opportunity (background time left out) and whether one was available.</summary>
    private void ReportOpportunity(ref float spamTimer, float now, string status, string token, string eventName, bool rewarded, string? from)
    {
        bool first = spamTimer == -1f;
        string key = first ? "first" : "gap";
        float value = first ? now - _totalBackgroundTime : now - spamTimer - _totalBackgroundTime;
        spamTimer = now;

        var opportunity = AppTrackingManager.NewEvent(token, true, 2);
        opportunity?.AddCallbackParameter(key, value.ToString("0.00", CultureInfo.InvariantCulture));
        opportunity?.AddCallbackParameter("status", status);
        AppTrackingManager.Send(opportunity);

        var parameters = new Dictionary<string, object>(5) { [key] = value }; // with "from" and the three tracing keys
        if (rewarded) parameters["from"] = from!;
        WG_AnalyticsUtility.SendEventWithParameters(eventName, parameters, true);
    }

    private void OnInterstitialHiddenEvent(string adUnitId, MediationAdInfo adInfo)
    {
        _interstitialGapTimer = Now;
        LoadInterstitial();
        OnInterstitialShowEvent?.Invoke(adUnitId, AdResult.CLOSE);
    }

    private void OnInterstitialDisplayFailedEvent(string adUnitId, MediationError error, MediationAdInfo? adInfo)
    {
        SendErrorEvent("AD_INT_SHOW_ERROR", error);
        LoadInterstitial();
        OnInterstitialShowEvent?.Invoke(adUnitId, AdResult.ERROR);
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, MediationAdInfo adInfo) => _result = AdResult.REWARD;

    private void OnRewardedAdHiddenEvent(string adUnitId, MediationAdInfo adInfo)
    {
        LoadRewardedAd();
        OnRewardedVideoShowEvent?.Invoke(adUnitId, _rewardedWatchedFrom, _result);
    }

    private void OnRewardedAdDisplayFailedEvent(string adUnitId, MediationError error, MediationAdInfo? adInfo)
    {
        SendErrorEvent("AD_REW_SHOW_ERROR", error);
        LoadRewardedAd();
        OnRewardedVideoShowEvent?.Invoke(adUnitId, _rewardedWatchedFrom, AdResult.ERROR);
    }
}
