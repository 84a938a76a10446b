using DevConsole.Capture;
using Engine.Platform;
using Utilities.Binding;

namespace DevConsole.Config;

/// <summary>The console's configuration: who may see it (read from the shipped resource on every
/// use) and the log capture's settings, changed through events the capture listens to while it
/// is attached.</summary>
public static class InGameConsoleConfig
{
    internal const string ResourcePath = "InGameConsole/Config";
    private const string Group = "In Game Console";

    internal static event Action<IReadOnlySet<LogKind>>? LogTypeHandlingIsChanged;

    internal static event Action<int>? MaxTrackedLogCountIsChanged;

    internal static event Action<bool>? StopAfterAnyExceptionFlagIsChanged;

    internal static void ResetStatics()
    {
        LogTypeHandlingIsChanged = null;
        MaxTrackedLogCountIsChanged = null;
        StopAfterAnyExceptionFlagIsChanged = null;
    }

    /// <summary>The digests of the allowed advertising identifiers, from a freshly loaded configuration.</summary>
    internal static IReadOnlyList<string> AllowedUsers => GetFromResources().AllowedUserAdIds;

    internal static InGameConsoleConfigObject GetFromResources()
    {
        string? text = Content.LoadText(ResourcePath);
        return text == null ? new InGameConsoleConfigObject() : InGameConsoleConfigObject.Deserialize(text);
    }

    /// <summary>Whether the capture stops after the first exception or failed assertion.</summary>
    [InGameConsoleBindProperty("Stop Tracking After An Exception", Group)]
    public static bool StopAfterAnyException
    {
        get => InGameConsole._instance?.StopAfterAnyException ?? true;
        set
        {
            if (value == StopAfterAnyException) return;
            StopAfterAnyExceptionFlagIsChanged?.Invoke(value);
        }
    }

    /// <summary>Replaces the kinds of message that are captured.</summary>
    [InGameConsoleBindMethod("Set Tracking Log Types", Group)]
    public static void SetTrackingLogTypes(bool trackError, bool trackAssert, bool trackWarning, bool trackLog, bool trackException)
    {
        var kinds = new HashSet<LogKind>();
        if (trackError) kinds.Add(LogKind.Error);
        if (trackAssert) kinds.Add(LogKind.Assert);
        if (trackWarning) kinds.Add(LogKind.Warning);
        if (trackLog) kinds.Add(LogKind.Log);
        if (trackException) kinds.Add(LogKind.Exception);
        LogTypeHandlingIsChanged?.Invoke(kinds);
    }

    /// <summary>Sets the most entries kept; the capture takes values below 1 as 1.</summary>
    [InGameConsoleBindMethod("Set Buffered Log Count", Group)]
    public static void SetMaxTrackedLogCount(int maxTrackedLogCount) => MaxTrackedLogCountIsChanged?.Invoke(maxTrackedLogCount);
}
