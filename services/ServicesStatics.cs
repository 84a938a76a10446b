using Services.Ads;
using Services.Analytics;
using Services.Analytics.Tracing;
using Services.Hub;
using Services.Other;
using Services.RemoteConfig;
using Services.Tracking;

namespace Services;

/// <summary>Clears the services layer's static state (the hub and its managers, the start flags,
/// the notifications, the remote configuration, the country, the ad and analytics counters), so
/// that the next world starts as in a fresh process. Values the layer keeps in the preferences
/// store are read again from the store in use: a host puts a new store in place first.</summary>
public static class ServicesStatics
{
    public static void Reset()
    {
        Wharfgate.ResetStatics();
        WharfgateInitializer.ResetStatics();
        SessionCounter.ResetStatics();
        NotificationManager.ResetStatics();
        FirebaseAuthManager.ResetStatics();
        DeepLinkManager.ResetStatics();
        Debugging.ResetStatics();
        FirebaseManager.ResetStatics();
        FirebaseRCManager.ResetStatics();
        RCManager.ResetStatics();
        RCDefaultValues.ResetStatics();
        RemoteConfigOutlets.ResetStatics();
        IPLocation.ResetStatics();
        AnalyticManager.ResetStatics();
        InGameAnalyticsProvider.ResetStatics();
        TouchTrackingManager.ResetStatics();
        UserProperties.ResetStatics();
        FirebaseUserAnalytics.ResetStatics();
        WG_AppTrackingAnalyticUtility.ResetStatics();
        WG_AdUtility.ResetStatics();
        AdManager.ResetStatics();
        AdvancedBiddingECMPs.ResetStatics();
    }
}
