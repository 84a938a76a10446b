/*
 * Turns the fill data of an ad into counters and outgoing events. Interstitials and rewarded ads
 * enter through their show reports, which the show methods call just before they ask the mediation
 * to display the ad; both raise their own counters and then share one sending routine. Banners
 * have no such call, so their revenue callback does the counting and sending itself. In each path
 * the counters go up before anything that reads the lifetime value is sent, and that order must
 * stay.
 */
using System.Globalization;
using Services.Analytics;
using Services.Hub;
using Services.Tracking;
using MediationAdInfo = Sdk.Mediation.AdInfo;

namespace Services.Ads;

/// <summary>The reports that go with every shown ad and every banner revenue report: ad counts and
/// the estimated lifetime value, the start event, the attribution show event, the revenue event
/// and the estimated-LTV threshold events.</summary>
public sealed partial class AdManager
{
    /// <summary>
    /// Joining an enum value to a string uses its name, so this begins with "AD_INT_START_" and
    /// renaming the enum value would rename the event. Both names are built once here, not at each
    /// show.
    /// </summary>
    private static readonly string InterstitialStartEvent = AdAnalyticEvents.AD_INT_START + "_" + MediationName;
    private static readonly string RewardedStartEvent = AdAnalyticEvents.AD_REW_START + "_" + MediationName;

    /// <summary>
    /// Called once the ad is known to be ready but before it is displayed, so the counters are
    /// already up if the display then fails.
    /// </summary>
    private void ReportInterstitialShow(AdRequestFillData f, string adUnitId)
    {
        UserProperties.Increase_WG_count_INT(1);
        // The flag decides which price counts. With undisclosed 1 the fixed table value is added
        // and estValue is ignored; otherwise an estValue of 0.02 adds 0.02, while zero or a
        // negative value adds nothing.
        if (f.undisclosed == 1)
        {
            UserProperties.Increase_WG_undisclosed_INT(1);
            UserProperties.Increase_WG_estLTV_INT(AdvancedBiddingECMPs.InterstitialECPMonetisationValues.Facebook);
        }
        else if (f.estValue > 0)
        {
            UserProperties.Increase_WG_estLTV_INT(f.estValue);
        }
        // Raised before sending, so the first show counted from zero goes out with ShowOrder 1,
        // not 0.
        _sessionStartedIntCount += 1;
        SendShowReports(f, adUnitId, InterstitialStartEvent, from: null, rewarded: false, _sessionStartedIntCount);
    }

    private void ReportRewardedShow(AdRequestFillData f, string adUnitId, string from)
    {
        UserProperties.Increase_WG_count_RV(1);
        // Kept because the mediation's hidden and display-failed callbacks do not carry it; their
        // handlers pass this field on to the game's show event.
        _rewardedWatchedFrom = from;
        // A failure while adding to the lifetime value is only logged, so the reports below and
        // the display that follows in the caller still happen.
        try
        {
            if (f.undisclosed == 1)
            {
                UserProperties.Increase_WG_undisclosed_RV(1);
                UserProperties.Increase_WG_estLTV_RV(AdvancedBiddingECMPs.RewardedECPMonetisationValues.Facebook);
            }
            else if (f.estValue > 0)
            {
                UserProperties.Increase_WG_estLTV_RV(f.estValue);
            }
        }
        catch (Exception ex)
        {
            WharfgateLogger.LogError(ex.Message);
        }
        _sessionStartedRVCount += 1;
        SendShowReports(f, adUnitId, RewardedStartEvent, from, rewarded: true, _sessionStartedRVCount);
    }

    /// <summary>What a shown interstitial or rewarded ad reports once its counters are up: the ad
    /// start event, the attribution event of its format, its revenue and the new lifetime values.</summary>
    private void SendShowReports(AdRequestFillData f, string adUnitId, string startEvent, string? from, bool rewarded, int sessionCount)
    {
        SendAdStart(startEvent, from, f.responseTime, f.lineItemName, f.lineItemKey, f.networkName,
            f.networkPlacement, f.valueType, f.estValue, f.undisclosed, f.formatIssue, sessionCount);
        // The event id depends on the format alone; the rest of the attribution event is put
        // together alike for both formats.
        string trackingEventId = rewarded ? Wharfgate.AppTrackingManager.GetRewardedEventId() : Wharfgate.AppTrackingManager.GetInterstitialEventId();
        SendAppTrackingAnalyticEvent(trackingEventId, adUnitId, f.lineItemKey, f.networkPlacement, f.responseTime,
            f.networkResponseTime, f.precision, f.revenue, Wharfgate.ConversionValuesManager.CurrentConversionValue, f.estValue, f.undisclosed, f.formatIssue,
            sessionCount);
        // The raw revenue is floored at zero on the way out, so -1 is sent as 0.
        SendRevenueEvent(f, adUnitId);
        // Reads the total after the caller has added this ad, so a threshold crossed by this very
        // show is noticed now and not at the next one.
        FirebaseUserAnalytics.SendEstLTVUpdatedEvents(UserProperties.WG_estLTV_ALL_DOUBLE);
    }

    private void OnBannerAdRevenuePaidEvent(string adUnitId, MediationAdInfo adInfo)
    {
        // Unlike the two full-screen formats, the record is built afresh from the callback's own
        // ad info and the stored request time, then kept as the current banner data.
        var f = AdRequestFillData.FromLoadReport(adInfo, _bannerReqTime);
        _bannerFillData = f;
        // The name comes out as "AD_BANNER_REQ_FILLED", made from the two enum names.
        Wharfgate.AnalyticManager.SendEvent(
            string.Format(CultureInfo.InvariantCulture, "{0}_{1}", AdAnalyticEvents.AD_BANNER_REQ, AdRequestStatus.FILLED),
            new Dictionary<string, object>
            {
                ["LineItemName"] = f.lineItemName!,
                ["LineItemKey"] = f.lineItemKey!,
                ["NetworkName"] = f.networkName!,
                ["ValueType"] = f.valueType!,
                ["EstValue"] = f.estValue,
                ["Undisclosed"] = f.undisclosed,
                ["FormatIssue"] = f.formatIssue,
            });
        if (f.undisclosed == 1)
        {
            UserProperties.Increase_WG_undisclosed_Banner(1);
            UserProperties.Increase_WG_estLTV_Banner(AdvancedBiddingECMPs.BannerECPMonetisationValues.Facebook);
        }
        else if (f.estValue > 0)
        {
            UserProperties.Increase_WG_estLTV_Banner(f.estValue);
        }
        // Must follow the increases above, or this banner's value would be missing from the total
        // that is checked.
        FirebaseUserAnalytics.SendEstLTVUpdatedEvents(UserProperties.WG_estLTV_ALL_DOUBLE);
        SendRevenueEvent(f, adUnitId);
    }

    /// <summary>
    /// The figures come from the stored fill record, not from the callback's ad info; with none
    /// stored, a new record stands in so that the call needs no null check.
    /// </summary>
    private void OnInterstitialRevenuePaidEvent(string adUnitId, MediationAdInfo adInfo) =>
        SendRevenueEvent(_interstitialFillData ?? new AdRequestFillData(), adUnitId);

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, MediationAdInfo adInfo) =>
        SendRevenueEvent(_rewardedFillData ?? new AdRequestFillData(), adUnitId);

    /// <summary>The ad-impression revenue event for return-on-ad-spend measurement.</summary>
    private static void SendRevenueEvent(AdRequestFillData f, string adUnitId) =>
        Wharfgate.AnalyticManager.SendROASEvent(MediationName, f.networkName!, f.format!, adUnitId, Math.Max(f.rawRevenue, 0), f.currency, f.valueType!);

    /// <summary>
    /// Takes the event name without its ending, since the mediation's name is appended here; a name
    /// that already has it would carry it twice.
    /// </summary>
    public void SendAdStartAnalyticEvent(string eventName, string? from, float responseTime, string? lineItemName, string? lineItemKey, string? networkName,
        string? networkPlacement, string? valueType, double estValue, int undisclosed, int formatIssue, int showCount) =>
        SendAdStart(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", eventName, MediationName), from, responseTime, lineItemName, lineItemKey,
            networkName, networkPlacement, valueType, estValue, undisclosed, formatIssue, showCount);

    /// <summary>The start event under its full name (the event and the mediation's name).</summary>
    private static void SendAdStart(string fullName, string? from, float responseTime, string? lineItemName, string? lineItemKey, string? networkName,
        string? networkPlacement, string? valueType, double estValue, int undisclosed, int formatIssue, int showCount)
    {
        // Errors end here in the log, so a failed start event does not stop the attribution and
        // revenue reports that come after it.
        try
        {
            // Room for the caller's keys and the three tracing keys, so the map never grows.
            var parameters = new Dictionary<string, object>(14)
            {
                ["responseTime"] = responseTime,
                ["LineItemName"] = lineItemName!,
                ["LineItemKey"] = lineItemKey!,
                ["NetworkName"] = networkName!,
                ["NetworkPlacement"] = networkPlacement!,
                ["ValueType"] = valueType!,
                ["EstValue"] = estValue,
                ["Undisclosed"] = undisclosed,
                ["FormatIssue"] = formatIssue,
                ["ShowOrder"] = showCount,
            };
            // The eleventh key, present for rewarded ads with a source; interstitials pass null
            // and send no such key. With the three tracing keys that makes 14, the capacity given
            // above.
            if (!string.IsNullOrEmpty(from)) parameters["from"] = from!;
            WG_AnalyticsUtility.SendEventWithParameters(fullName, parameters, true);
        }
        catch (Exception ex)
        {
            WharfgateLogger.LogError("AdManager Send Analytic exception\n|-" + ex.Message + "\n |-" + ex.StackTrace);
        }
    }

    public void SendAppTrackingAnalyticEvent(string eventToken, string adUnitId, string? lineItemKey, string? networkPlacement, float responseTime,
        float networkResponseTime, int precisionType, int revenue, byte conversionValue, double estValue, int undisclosed, int formatIssue, int showCount)
    {
        try
        {
            // The invariant culture keeps the number texts the same whatever the device's
            // language.
            var c = CultureInfo.InvariantCulture;
            // The callback pairs go straight into the service's event, after the progress keys.
            var e = AppTrackingManager.NewEvent(eventToken, true, 15);
            // No event means nothing to send, and the method ends without logging.
            if (e == null) return;
            e.AddCallbackParameter("med", "applovin");
            e.AddCallbackParameter("adUnit", adUnitId);
            e.AddCallbackParameter("item", lineItemKey!);
            e.AddCallbackParameter("netPlace", networkPlacement!);
            e.AddCallbackParameter("respT", NumberTexts.TwoDecimals(responseTime));
            e.AddCallbackParameter("netRespT", NumberTexts.TwoDecimals(networkResponseTime));
            e.AddCallbackParameter("precType", precisionType.ToString(c));
            e.AddCallbackParameter("rev", revenue.ToString(c));
            e.AddCallbackParameter("conValue", conversionValue.ToString(c));
            e.AddCallbackParameter("EstValue", NumberTexts.Shortest(estValue));
            e.AddCallbackParameter("Undisclosed", undisclosed.ToString(c));
            e.AddCallbackParameter("FormatIssue", formatIssue.ToString(c));
            e.AddCallbackParameter("ShowOrder", showCount.ToString(c));
            e.AddCallbackParameter("InFirstDay", IOSATTConversionManager.IsInFirstDay ? "True" : "False");
            // Read at sending time, so it relies on the caller having raised the lifetime value
            // first. This is the fifteenth pair, matching the 15 passed to NewEvent; raise that
            // number when adding another.
            e.AddCallbackParameter("UserLTV", UserProperties.WG_estLTV_ALL);
            AppTrackingManager.Send(e);
        }
        catch (Exception ex)
        {
            WharfgateLogger.LogError("AdManager Send App Tracking Analytic Exception \n|-" + ex.Message + "\n |-" + ex.StackTrace);
        }
    }
}
