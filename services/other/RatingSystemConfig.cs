/*
 * Reads the rating settings from a JSON resource and falls back to an empty object, with a log
 * entry, when the resource is missing or malformed.
 */
using System.Text.Json;
using Engine.Platform;

namespace Services.Other;

/// <summary>Settings of the store rating; read from content/RatingSystemConfig.json.</summary>
public sealed class RatingSystemConfig
{
    public const string Resource = "RatingSystemConfig";

    public string appleAppID = "";

    public static RatingSystemConfig Load()
    {
        string? text = Content.LoadText(Resource);
        if (text == null)
        {
            AppLog.Warning($"No {Resource} resource; the rating system uses empty settings.");
            return new RatingSystemConfig();
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            // A missing property, or one that is not a string, gives "" without a log entry: the
            // number 123 is treated like no value. The string is taken out before the document is
            // disposed.
            return new RatingSystemConfig
            {
                appleAppID = doc.RootElement.TryGetProperty("appleAppID", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() ?? "" : "",
            };
        }
        catch (JsonException ex)
        {
            AppLog.Error($"{Resource} is not valid JSON ({ex.Message}); the rating system uses empty settings.");
            return new RatingSystemConfig();
        }
    }
}
