using Services.Analytics;
using Services.Analytics.Tracing;

namespace Game.Flow;

/// <summary>The game's analytics events, all sent with game-progress tracing.</summary>
public static class GameEvents
{
    /// <summary>Sends an event with one 32-bit integer parameter.</summary>
    public static void Send(string eventName, string parameter, int value)
    {
        var parameters = new Dictionary<string, object> { [parameter] = value };
        WG_AnalyticsUtility.SendEventWithParameters(eventName, parameters, true);
    }

    /// <summary>Sends an event without parameters.</summary>
    public static void Send(string eventName) => WG_AnalyticsUtility.SendEvent(eventName, true);

    /// <summary>Hands the services' progress tracing the current level index (none without a level manager).</summary>
    public static void ProvideLevelIndex() => InGameAnalyticsProvider.LevelIndexSource = static () => LevelManager.Instance?.CurrentLevelIndex;
}
