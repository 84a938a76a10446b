using Engine.Platform;
using Services.Hub;

namespace Services.Tracking;

public enum AppTrackingAdGoalEventType
{
    AD_Goal_1 = 0,
    AD_Goal_2 = 1,
    AD_Goal_3 = 2,
}

/// <summary>Ad goals: every interstitial or rewarded ad that is ready when the game asks earns
/// points, and each goal's event goes out once per install when the points reach its threshold.</summary>
public static class WG_AppTrackingAnalyticUtility
{
    public const string InterstitialCountKey = "WG_AD_INT_COUNT";
    public const string RewardedCountKey = "WG_AD_REW_COUNT";
    public const string GoalIndexKey = "AppTrackingAdGoalIndex";
    public const string GoalPointsKey = "AppTrackingAdGoalPoints";

    private static WG_AppTrackingConfig _config = null!;
    private static Dictionary<AppTrackingAdGoalEventType, string> _goalTokens = null!;

    static WG_AppTrackingAnalyticUtility() => Use(Wharfgate.Instance?.WG_AppTrackingConfig ?? WG_AppTrackingConfig.Load());

    /// <summary>The shipped configuration (the reset runs before the next world has a hub).</summary>
    internal static void ResetStatics() => Use(WG_AppTrackingConfig.Load());

    /// <summary>Builds the goal map from <paramref name="config"/> (at first use; tests give their own).</summary>
    internal static void Use(WG_AppTrackingConfig config)
    {
        _config = config;
        _goalTokens = new Dictionary<AppTrackingAdGoalEventType, string>
        {
            [AppTrackingAdGoalEventType.AD_Goal_1] = config.AdGoal1ID,
            [AppTrackingAdGoalEventType.AD_Goal_2] = config.AdGoal2ID,
            [AppTrackingAdGoalEventType.AD_Goal_3] = config.AdGoal3ID,
        };
    }

    /// <summary>The token of the configuration report.</summary>
    public static string RemoteConfigToken => _config.RemoteConfigToken;

    public static void SetInterstitialAdCount()
    {
        Prefs.SetInt(InterstitialCountKey, Prefs.GetInt(InterstitialCountKey, 0) + 1);
        Prefs.SetInt(GoalPointsKey, Prefs.GetInt(GoalPointsKey, 0) + _config.InterstitialPoint);
        CheckAndSendAppTrackingAdGoalEvent();
    }

    public static void SetRewardedAdCount()
    {
        Prefs.SetInt(RewardedCountKey, Prefs.GetInt(RewardedCountKey, 0) + 1);
        Prefs.SetInt(GoalPointsKey, Prefs.GetInt(GoalPointsKey, 0) + _config.RewardedPoint);
        CheckAndSendAppTrackingAdGoalEvent();
    }

    /// <summary>Sends, in order, every goal not yet sent whose threshold the points have reached.</summary>
    public static void CheckAndSendAppTrackingAdGoalEvent()
    {
        int[] thresholds = _config.GoalThresholdArray;
        for (int i = Prefs.GetInt(GoalIndexKey, 0); i < thresholds.Length; i++)
        {
            if (Prefs.GetInt(GoalPointsKey, 0) < thresholds[i]) continue;
            Wharfgate.AppTrackingManager.TrackEvent(new AppTrackingEvent(_goalTokens[(AppTrackingAdGoalEventType)i]), false);
            Prefs.SetInt(GoalIndexKey, Prefs.GetInt(GoalIndexKey, 0) + 1);
        }
    }

    /// <summary>Sends an attribution event with the given callback parameters; an empty token is refused.</summary>
    public static void SendAppTrackingAnalyticEvent(string? eventToken, bool withGameProgressTracing, List<KeyValuePair<string, string>>? parameters)
    {
        if (string.IsNullOrEmpty(eventToken))
        {
            AppLog.Error("Send App Tracking Analytic error \"EVENT TOKEN IS EMPTY\" - while sending " + eventToken);
            return;
        }
        try
        {
            var e = new AppTrackingEvent(eventToken);
            if (parameters != null)
                foreach (var (key, value) in parameters) e.addCallbackParameter(key, value);
            Wharfgate.AppTrackingManager.TrackEvent(e, withGameProgressTracing);
        }
        catch (Exception)
        {
            AppLog.Error("Send App Tracking Analytic exception - while sending " + eventToken);
        }
    }

    /// <summary>The tracking-permission prompt event; this platform has no such prompt.</summary>
    public static void IntAttEvent()
    {
    }
}
