/*
 * Fills the partial slots for user properties, analytics and attribution, so a call on the outlets
 * interface ends in the matching tracking service. The bodies only pass their arguments on and
 * keep no state. Each signature has to match its declaration in the other part of the class, or
 * the build fails.
 */
using Services.Analytics;
using Services.Hub;
using Services.Tracking;

namespace Services.RemoteConfig;

/// <summary>Remote configuration's outlets into user properties, analytics and attribution.</summary>
internal sealed partial class WharfgateRemoteConfigOutlets
{
    partial void SetTrackingUserProperties(int canGetInformation, int buildNumber)
    {
        // RCManager passes 1 or 0 here, and -1 as the build number when the hub has no instance.
        UserProperties.SetWG_CGI(canGetInformation);
        UserProperties.SetWG_BuildNumber(buildNumber);
    }

    partial void UpdateConversionTrackingStatus() => Wharfgate.ConversionValuesManager.UpdateUserTrackingStatus();

    partial void SetConfigUserProperties(string? inCacheConfigId, string? usingConfigId)
    {
        UserProperties.SetWG_ConfigInCache(inCacheConfigId);
        UserProperties.SetWG_ConfigApplied(usingConfigId);
    }

    partial void SendAnalyticsEvent(string eventName, Dictionary<string, object> parameters) =>
        WG_AnalyticsUtility.SendEventWithParameters(eventName, parameters, false);

    partial void SendRemoteConfigAttributionEvent(List<KeyValuePair<string, string>> parameters) =>
        WG_AppTrackingAnalyticUtility.SendAppTrackingAnalyticEvent(WG_AppTrackingAnalyticUtility.RemoteConfigToken, false, parameters);
}
