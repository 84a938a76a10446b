/*
 * Declares how callers switch analytics on or off, pass on consent, send events and set dimensions
 * and user properties. AnalyticManager implements it and adds, on the class only, the ad-revenue
 * event, the delay helpers and the send that takes both a map and platforms.
 */
namespace Services.Analytics;

/// <summary>How the hub knows the analytics manager.</summary>
public interface IAnalyticManager
{
    void Initialize();

    bool IsInitialized();

    void EnableAnalytics();

    void DisableAnalytics();

    bool IsEnabled();

    void SetConsentStatus(bool consentStatus);

    void SendEvent(string eventName, params AnalyticPlatform[] platforms);

    void SendEvent(string eventName, float value, params AnalyticPlatform[] platforms);

    /// <summary>
    /// AnalyticManager removes null values from the map passed in, so the caller's own dictionary
    /// may shrink.
    /// </summary>
    void SendEvent(string label, Dictionary<string, object> parameters);

    void SendEvent(string label, Dictionary<string, object> parameters, float value);

    void SetCustomDimension(string label, int value, Dictionary<string, int> dimension);

    void SetCustomDimension01(int value, Dictionary<string, int> dimension);

    void SetCustomDimension02(int value, Dictionary<string, int> dimension);

    void SetCustomDimension03(int value, Dictionary<string, int> dimension);

    void SetUserProperty(string propertyLabel, int value, List<int> valueList);

    void SetUserProperty(string propertyLabel, string? value);

    void OnPauseChanged(bool paused);
}
