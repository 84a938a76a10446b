using Services.Analytics;

namespace Services.Hub;

/// <summary>The hub's analytics: the one analytics manager and its places in the start-up order.</summary>
public sealed partial class Wharfgate
{
    public static AnalyticManager AnalyticManager { get; private set; } = null!;

    static partial void CreateAnalyticManager() => AnalyticManager = new AnalyticManager();

    partial void StartAnalytics()
    {
        AnalyticManager.Initialize();
        AnalyticManager.EnableAnalytics();
    }

    partial void InitializeGameProgressTracing() => InGameAnalyticsProvider.Initialize();

    partial void ApplyConsentToAnalytics(bool canCollect) => AnalyticManager.SetConsentStatus(canCollect);

    partial void PauseAnalytics(bool paused) => AnalyticManager.OnPauseChanged(paused);

    static partial void SendAnalyticsEvent(string eventName, Dictionary<string, object> parameters) =>
        WG_AnalyticsUtility.SendEventWithParameters(eventName, parameters, false);

    /// <summary>For tests: route the facade to <paramref name="manager"/>.</summary>
    internal static void UseAnalyticManagerForTests(AnalyticManager manager) => AnalyticManager = manager;
}
