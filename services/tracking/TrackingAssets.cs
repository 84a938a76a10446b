using Engine.Platform;

namespace Services.Tracking;

internal static class TrackingAssets
{
    /// <summary>A JSON asset from content; missing or broken ones give a log line and the defaults.</summary>
    public static T Load<T>(string resource) where T : class, new() => Content.LoadJson<T>(resource, "Asset");
}
