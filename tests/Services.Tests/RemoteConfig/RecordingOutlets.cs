/*
 * Stands in for the analytics, attribution and ad outlets, so tests can read back what remote
 * configuration sent and in what order. Calls are appended to public lists, except that the
 * configuration ids keep only the latest pair, and UpdateTrackingStatus leaves no trace. The
 * parameter collections are stored as passed in, not copied.
 */
using Services.RemoteConfig;

namespace Services.Tests.RemoteConfig;

/// <summary>Outlets that record what remote configuration hands on.</summary>
internal sealed class RecordingOutlets : IRemoteConfigOutlets
{
    public readonly List<(string Name, Dictionary<string, object> Parameters)> Events = new();
    public readonly List<List<KeyValuePair<string, string>>> AttributionEvents = new();
    public readonly List<(RemoteAdUnitFormat Format, string Id)> AdUnits = new();
    public readonly List<(int Cgi, int Build)> TrackingProperties = new();
    /// <summary>
    /// Null until the first call, which tells "never set" apart from a pair of null ids.
    /// </summary>
    public (string? InCache, string? Applied)? ConfigProperties;

    public string AdvertisingId { get; set; } = "5a0e2b6c-1f7d-4a39-9b0e-4c1d2e3f4a5b";

    public string CountryCode { get; set; } = "-";

    /// <summary>
    /// Answers inside the call, so code under test must cope with its callback running before the
    /// request returns.
    /// </summary>
    public void RequestAdvertisingId(Action<string> onAnswer) => onAnswer(AdvertisingId);

    public void SetTrackingProperties(int canGetInformation, int buildNumber) => TrackingProperties.Add((canGetInformation, buildNumber));

    public void UpdateTrackingStatus() { }

    public void SetConfigProperties(string? inCacheConfigId, string? usingConfigId) => ConfigProperties = (inCacheConfigId, usingConfigId);

    public void SendEvent(string eventName, Dictionary<string, object> parameters) => Events.Add((eventName, parameters));

    public void SendConfigAttributionEvent(List<KeyValuePair<string, string>> parameters) => AttributionEvents.Add(parameters);

    public void ReplaceFirstAdUnit(RemoteAdUnitFormat format, string adUnitId) => AdUnits.Add((format, adUnitId));

    /// <summary>
    /// Keeps sending order and returns an empty list for an unknown name, so tests can use it with
    /// Assert.Single and Assert.Empty.
    /// </summary>
    public List<Dictionary<string, object>> Named(string eventName) =>
        Events.Where(e => e.Name == eventName).Select(e => e.Parameters).ToList();
}
