/*
 * Adapts the outlets interface to the services layer. Two members read their source directly, the
 * advertising id and the country; the others forward to a private partial method whose body sits
 * in another part of the class. This keeps the references to the tracking and ad managers out of
 * this part.
 */
using Sdk.Attribution;
using Services.Other;

namespace Services.RemoteConfig;

/// <summary>The outlets wired to the services layer's managers. Managers of other folders join
/// through the partial slots.</summary>
internal sealed partial class WharfgateRemoteConfigOutlets : IRemoteConfigOutlets
{
    /// <summary>
    /// RCManager continues its startup and its first fetch inside this callback, so neither
    /// proceeds until an answer arrives.
    /// </summary>
    public void RequestAdvertisingId(Action<string> onAnswer) => AttributionAndroid.GetAdId(onAnswer);

    /// <summary>
    /// Evaluated on each read, so it gives "-" until the lookup has obtained a country and the
    /// country afterwards.
    /// </summary>
    public string CountryCode => IPLocation.Data.Status == IPLocation.IPLocationData.StatusType.Obtained ? IPLocation.Data.Country : "-";

    public void SetTrackingProperties(int canGetInformation, int buildNumber) => SetTrackingUserProperties(canGetInformation, buildNumber);

    public void UpdateTrackingStatus() => UpdateConversionTrackingStatus();

    public void SetConfigProperties(string? inCacheConfigId, string? usingConfigId) => SetConfigUserProperties(inCacheConfigId, usingConfigId);

    public void SendEvent(string eventName, Dictionary<string, object> parameters) => SendAnalyticsEvent(eventName, parameters);

    public void SendConfigAttributionEvent(List<KeyValuePair<string, string>> parameters) => SendRemoteConfigAttributionEvent(parameters);

    public void ReplaceFirstAdUnit(RemoteAdUnitFormat format, string adUnitId) => ReplaceAdUnit(format, adUnitId);

    /// <summary>
    /// A partial void method without a body compiles to nothing, and calls to it vanish silently.
    /// </summary>
    partial void SetTrackingUserProperties(int canGetInformation, int buildNumber);

    partial void UpdateConversionTrackingStatus();

    partial void SetConfigUserProperties(string? inCacheConfigId, string? usingConfigId);

    partial void SendAnalyticsEvent(string eventName, Dictionary<string, object> parameters);

    partial void SendRemoteConfigAttributionEvent(List<KeyValuePair<string, string>> parameters);

    partial void ReplaceAdUnit(RemoteAdUnitFormat format, string adUnitId);
}
