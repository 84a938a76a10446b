using Sdk.Analytics;
using Sdk.Attribution;
using Sdk.Firebase;
using Sdk.Firebase.Crashlytics;
using Sdk.Firebase.RemoteConfig;
using Sdk.GamesService;
using Sdk.Mediation;
using Sdk.Review;
using Sdk.WebView;

namespace Sdk;

/// <summary>Clears the platform stand-ins' static state, so that the next world starts as in a
/// fresh process. The event store of the profile stays open (its writer belongs to the process),
/// as do the crash hooks, which are installed once per process.</summary>
public static class SdkStatics
{
    public static void Reset()
    {
        FirebaseApp.ResetStatics();
        Crashlytics.ResetStatics();
        FirebaseSettings.Current = new FirebaseSettings();
        FirebaseRemoteConfig.UseDefaultInstance(null);
        FirebaseAnalyticsService.ResetStatics();
        GameAnalyticsService.ResetStatics();
        FacebookService.ResetStatics();
        AttributionService.ResetStatics();
        ServiceRecordings.ResetStatics();
        LocalGamesService.ResetStatics();
        MediationSdk.ResetStatics();
        StorePage.ResetStatics();
        WebViewObject.ResetWarnings();
    }
}
