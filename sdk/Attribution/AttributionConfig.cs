namespace Sdk.Attribution;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

public enum AttributionLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
    Suppress,
}

/// <summary>How the app talks to the attribution service: its token, the environment, how much the
/// service logs, and who hears of a new attribution.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel = false)
{
    public string AppToken { get; } = appToken ?? "";

    public AttributionEnvironment Environment { get; } = environment;

    /// <summary>Suppress is honoured only when the config was made to allow it.</summary>
    public bool AllowSuppressLogLevel { get; } = allowSuppressLogLevel;

    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    public Action<AttributionInfo>? AttributionChanged { get; set; }

    public AttributionLogLevel EffectiveLogLevel =>
        LogLevel == AttributionLogLevel.Suppress && !AllowSuppressLogLevel ? AttributionLogLevel.Assert : LogLevel;
}

/// <summary>Where the install came from, as the attribution service answers it.</summary>
public sealed record AttributionInfo(string TrackerToken, string TrackerName, string Network, string Campaign, string Adid);
