namespace DevConsole.Panels;

/// <summary>Where the console's live panels get their data. The console knows nothing of the
/// services that own it; the services layer registers its sources here when the application
/// starts. A source is started only when the console is built on an allowed device.</summary>
public static class ConsolePanelSources
{
    public static IConsoleAnalyticsSource? Analytics { get; set; }

    public static IConsoleRemoteConfigSource? RemoteConfig { get; set; }

    public static IConsoleAdsSource? Ads { get; set; }

    /// <summary>No source.</summary>
    internal static void ResetStatics()
    {
        Analytics = null;
        RemoteConfig = null;
        Ads = null;
    }
}

/// <summary>The events that analytics and attribution services receive.</summary>
public interface IConsoleAnalyticsSource
{
    /// <summary>From now on, hands every received event to <paramref name="feed"/>; called once.</summary>
    void Start(ConsoleAnalyticsFeed feed);

    /// <summary>The parameters of an event's payload as name and value texts.</summary>
    void DescribeParameters(object? payload, List<(string Name, string Value)> into);
}

/// <summary>One value of remote configuration and where it comes from ("default", "remote" or "static").</summary>
public readonly record struct ConsoleConfigValue(string Key, string Value, string Source);

/// <summary>The last fetch of remote configuration: when it ended (null: none yet) and how.</summary>
public readonly record struct ConsoleFetchState(DateTime? LastFetchTime, string Status);

/// <summary>A source that counts its changes, so a panel makes its rows again only when they may differ.</summary>
public interface IConsoleVersionedSource
{
    /// <summary>Changes whenever what the source holds may have changed.</summary>
    int Version { get; }
}

/// <summary>Remote configuration as the services layer holds it; its version moves whenever the
/// values or the fetch state may have changed.</summary>
public interface IConsoleRemoteConfigSource : IConsoleVersionedSource
{
    /// <summary>Every key with its value and source, in key order.</summary>
    void CopyValues(List<ConsoleConfigValue> into);

    ConsoleFetchState FetchState { get; }

    /// <summary>Starts a fetch now.</summary>
    void FetchNow();
}

/// <summary>One ad format: its load state, what filled it last and how its retries stand.</summary>
public sealed record ConsoleAdFormatState(
    string Format,
    string LoadState,
    string? Network,
    string? LineItem,
    double? Revenue,
    string? RevenuePrecision,
    int RetryCount,
    DateTime? NextRetry);

/// <summary>The ad formats as the ad manager keeps them; its version moves whenever a format's
/// state may have changed.</summary>
public interface IConsoleAdsSource : IConsoleVersionedSource
{
    /// <summary>From now on, follows the ad manager's loads; called once, when the console is built.</summary>
    void Start();

    void CopyFormats(List<ConsoleAdFormatState> into);
}
