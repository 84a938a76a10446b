using Engine.Platform;

namespace Services.Tracking;

/// <summary>Ad-goal tokens, the configuration report's token, the points an ad earns and the
/// point thresholds of the goals (a content resource).</summary>
public sealed class WG_AppTrackingConfig
{
    public const string Resource = "tracking/WG_AppTrackingConfig";

    public string AdGoal1ID { get; set; } = "";

    public string AdGoal2ID { get; set; } = "";

    public string AdGoal3ID { get; set; } = "";

    public string RemoteConfigToken { get; set; } = "";

    public int InterstitialPoint { get; set; } = 10;

    public int RewardedPoint { get; set; } = 25;

    /// <summary>At most three ascending entries, one per goal.</summary>
    public int[] GoalThresholdArray { get; set; } = [250, 400, 600];

    public static WG_AppTrackingConfig Load()
    {
        var config = TrackingAssets.Load<WG_AppTrackingConfig>(Resource);
        if (config.GoalThresholdArray is not { Length: <= 3 })
        {
            AppLog.Error($"{Resource}: GoalThresholdArray needs at most three entries; using 250, 400, 600.");
            config.GoalThresholdArray = [250, 400, 600];
        }
        return config;
    }
}
