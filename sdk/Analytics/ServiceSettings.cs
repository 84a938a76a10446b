using System.Text.Json;
using Engine;

namespace Sdk.Analytics;

/// <summary>Reads a stand-in's settings resource from the content folder; a missing or broken
/// resource gives a log line and the defaults.</summary>
internal static class ServiceSettings
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static T Load<T>(string resource) where T : class, new()
    {
        string? text = Content.LoadText(resource);
        if (text == null)
        {
            AppLog.Warning($"Settings resource '{resource}' is missing; using defaults.");
            return new T();
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options) ?? new T();
        }
        catch (JsonException ex)
        {
            AppLog.Error($"Settings resource '{resource}' is not valid ({ex.Message}); using defaults.");
            return new T();
        }
    }
}
