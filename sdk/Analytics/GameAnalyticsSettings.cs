namespace Sdk.Analytics;

/// <summary>The settings the "GameAnalytics" object carries.</summary>
public sealed class GameAnalyticsSettings
{
    public string GameKey { get; set; } = "";

    public string Build { get; set; } = "";

    /// <summary>Logs every design event it receives.</summary>
    public bool InfoLog { get; set; }
}
