namespace Services.RemoteConfig;

/// <summary>Ad formats whose first ad unit remote configuration may replace.</summary>
public enum RemoteAdUnitFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>What remote configuration hands to the rest of the services layer: the advertising-id
/// check, user properties, events, and ad units.</summary>
public interface IRemoteConfigOutlets
{
    /// <summary>Asks the attribution SDK for the advertising id; answers on the main thread.</summary>
    void RequestAdvertisingId(Action<string> onAnswer);

    /// <summary>UserProperties.SetWG_CGI and SetWG_BuildNumber.</summary>
    void SetTrackingProperties(int canGetInformation, int buildNumber);

    /// <summary>Has the conversion-values manager update the user's tracking status.</summary>
    void UpdateTrackingStatus();

    /// <summary>UserProperties.SetWG_ConfigInCache and SetWG_ConfigApplied.</summary>
    void SetConfigProperties(string? inCacheConfigId, string? usingConfigId);

    /// <summary>An analytics event without game-progress tracing.</summary>
    void SendEvent(string eventName, Dictionary<string, object> parameters);

    /// <summary>The attribution event of the remote-configuration token, without tracing.</summary>
    void SendConfigAttributionEvent(List<KeyValuePair<string, string>> parameters);

    /// <summary>Replaces the first ad unit of a format in the ad configuration by one with the same name and this id.</summary>
    void ReplaceFirstAdUnit(RemoteAdUnitFormat format, string adUnitId);

    /// <summary>The country found by the IP lookup, "-" while none is known.</summary>
    string CountryCode { get; }
}

/// <summary>The outlets in use; tests put a recorder here.</summary>
public static class RemoteConfigOutlets
{
    public static IRemoteConfigOutlets Current { get; set; } = new WharfgateRemoteConfigOutlets();

    /// <summary>Back to the services layer's outlets.</summary>
    internal static void ResetStatics() => Current = new WharfgateRemoteConfigOutlets();
}
