using Services.Analytics.Tracing;
using Services.Hub;

namespace Services.Analytics;

/// <summary>The game's analytics surface. Events may carry the game-progress tracing parameters;
/// with parameters of its own, the caller's keys win over the tracing keys.</summary>
public static class WG_AnalyticsUtility
{
    private static readonly AnalyticPlatform[] AllPlatforms = [AnalyticPlatform.GameAnalytics, AnalyticPlatform.Firebase, AnalyticPlatform.Facebook];

    public static void SendEvent(string eventName, bool withGameProgressTracing)
    {
        if (withGameProgressTracing)
        {
            // The tracing map is new (a copy within an ad request) and goes as the event's parameters.
            Wharfgate.AnalyticManager.SendEvent(eventName, InGameAnalyticsProvider.OwnTracing());
        }
        else
        {
            Wharfgate.AnalyticManager.SendEvent(eventName, AllPlatforms);
        }
    }

    public static void SendEvent(string eventName, bool withGameProgressTracing, params AnalyticPlatform[] toPlatforms)
    {
        try
        {
            if (withGameProgressTracing)
                Wharfgate.AnalyticManager.SendEvent(eventName, InGameAnalyticsProvider.OwnTracing(), toPlatforms);
            else
                Wharfgate.AnalyticManager.SendEvent(eventName, toPlatforms);
        }
        catch (Exception ex)
        {
            WharfgateLogger.LogError("Exception in WG_AnalyticsUtility.SendEvent -> " + ex.Message + " " + ex.StackTrace);
        }
    }

    public static void SendEventWithValue(string eventName, float value) =>
        Wharfgate.AnalyticManager.SendEvent(eventName, value, AllPlatforms);

    public static void SendEventWithParameters(string eventName, Dictionary<string, object> parameters, bool withGameProgressTracing)
    {
        AddTracing(parameters, withGameProgressTracing);
        Wharfgate.AnalyticManager.SendEvent(eventName, parameters);
    }

    public static void SendEventWithParameters(string eventName, Dictionary<string, object> parameters, bool withGameProgressTracing, params AnalyticPlatform[] platforms)
    {
        AddTracing(parameters, withGameProgressTracing);
        Wharfgate.AnalyticManager.SendEvent(eventName, parameters, platforms);
    }

    public static void SetUserProperties(Dictionary<string, string> properties) =>
        Wharfgate.AnalyticManager.SetUserProperties(properties);

    public static void SetUserProperty(string property, string? value) =>
        Wharfgate.AnalyticManager.SetUserProperty(property, value);

    private static void AddTracing(Dictionary<string, object>? parameters, bool withGameProgressTracing)
    {
        if (!withGameProgressTracing || parameters == null) return;
        // The caller's keys win; walked as a map, not as a sequence, so no enumerator is boxed.
        foreach (var (key, value) in InGameAnalyticsProvider.Tracing()) parameters.TryAdd(key, value);
    }
}
