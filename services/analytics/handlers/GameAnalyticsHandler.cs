using Engine.Core;
using Sdk.Analytics;

namespace Services.Analytics.Handlers;

/// <summary>The game-analytics service behind the analytics manager: design events, the
/// submission switch for consent and bucketed custom dimensions.</summary>
public sealed class GameAnalyticsHandler
{
    public const string ObjectName = "GameAnalytics";

    /// <summary>Creates the "GameAnalytics" object that carries the service's settings, then starts the service.</summary>
    public void Initialize()
    {
        var carrier = new SceneObject(ObjectName);
        var component = carrier.AddComponent<GameAnalyticsComponent>();
        GameAnalyticsService.Start(component.Settings);
    }

    public void SetConsentStatus(bool consent) => GameAnalyticsService.SetEnabledEventSubmission(consent);

    public void SendEvent(string eventName) => GameAnalyticsService.NewDesignEvent(eventName);

    public void SendEvent(string eventName, float value) => GameAnalyticsService.NewDesignEvent(eventName, value);

    public void SetCustomDimension01(int value, Dictionary<string, int> dimension) => SetCustomDimension(1, value, dimension);

    public void SetCustomDimension02(int value, Dictionary<string, int> dimension) => SetCustomDimension(2, value, dimension);

    public void SetCustomDimension03(int value, Dictionary<string, int> dimension) => SetCustomDimension(3, value, dimension);

    private static void SetCustomDimension(int slot, int value, Dictionary<string, int> dimension)
    {
        if (ThresholdBuckets.ChooseName(dimension, value) is { } name) GameAnalyticsService.SetCustomDimension(slot, name);
    }
}
