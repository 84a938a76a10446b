using Engine.Platform;

namespace Sdk.Analytics;

/// <summary>Reads a stand-in's settings resource from the content folder; a missing or broken
/// resource gives a log line and the defaults.</summary>
internal static class ServiceSettings
{
    public static T Load<T>(string resource) where T : class, new() =>
        Content.LoadJson<T>(resource, "Settings resource", missingIsError: false);
}
