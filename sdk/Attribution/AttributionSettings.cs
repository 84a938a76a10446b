using Sdk.Analytics;

namespace Sdk.Attribution;

/// <summary>What the attribution stand-in answers: organic unless the content resource or the
/// environment names a tracker; how long the answer takes, in real seconds.</summary>
public sealed class AttributionSettings
{
    public const string Resource = "tracking/AttributionService";
    public const string TrackerTokenVariable = "GLEAM_BENCH_TRACKER_TOKEN";
    public const string TrackerNameVariable = "GLEAM_BENCH_TRACKER_NAME";

    public string TrackerToken { get; set; } = "organic";

    public string TrackerName { get; set; } = "Organic";

    public string Network { get; set; } = "Organic";

    public string Campaign { get; set; } = "";

    public float LatencySeconds { get; set; } = 1f;

    /// <summary>The content resource with the environment's tracker over it.</summary>
    public static AttributionSettings Load()
    {
        var settings = ServiceSettings.Load<AttributionSettings>(Resource);
        string? token = Environment.GetEnvironmentVariable(TrackerTokenVariable);
        string? name = Environment.GetEnvironmentVariable(TrackerNameVariable);
        if (!string.IsNullOrWhiteSpace(token))
        {
            settings.TrackerToken = token;
            settings.TrackerName = string.IsNullOrWhiteSpace(name) ? token : name;
            settings.Network = settings.TrackerName;
        }
        return settings;
    }
}
