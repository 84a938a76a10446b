/*
 * Holds the tokens that AppTrackingManager starts the service with and hands out as event ids,
 * each defaulting to empty text rather than null.
 */
namespace Services.Tracking;

/// <summary>The attribution tokens of the app (a content resource).</summary>
public sealed class AppTrackingManagerConfig
{
    public const string Resource = "tracking/AppTrackingManagerConfig";

    public string appToken { get; set; } = "";

    public string interstitialEventId { get; set; } = "";

    public string interstitialOppEventId { get; set; } = "";

    public string rewardedEventId { get; set; } = "";

    public string rewardedOppEventId { get; set; } = "";

    /// <summary>
    /// While this is empty, TrackUCS returns without sending anything.
    /// </summary>
    public string ucsId { get; set; } = "";

    public static AppTrackingManagerConfig Load() => TrackingAssets.Load<AppTrackingManagerConfig>(Resource);
}
