using System.Globalization;
using Engine.Platform;

namespace Services.Hub;

/// <summary>The services layer's log lines: "Wharfgate -> message" and "Wharfgate - label -> message",
/// at information or error level, into the application log that the console captures.</summary>
public static class WharfgateLogger
{
    public static void Log(string message) => AppLog.Log(Plain(message));

    public static void LogFormat(string format, params object?[] args) => AppLog.Log(Plain(Format(format, args)));

    public static void Log(string label, string message) => AppLog.Log(Labelled(label, message));

    /// <summary>The labelled form takes its arguments as an array, so that a call with a format and
    /// one text argument is never read as a label and a format.</summary>
    public static void LogFormat(string label, string format, object?[] args) => AppLog.Log(Labelled(label, Format(format, args)));

    public static void LogError(string message) => AppLog.Error(Plain(message));

    public static void LogErrorFormat(string format, params object?[] args) => AppLog.Error(Plain(Format(format, args)));

    public static void LogError(string label, string message) => AppLog.Error(Labelled(label, message));

    public static void LogErrorFormat(string label, string format, object?[] args) => AppLog.Error(Labelled(label, Format(format, args)));

    private static string Plain(string message) => string.Format(CultureInfo.InvariantCulture, "Wharfgate -> {0}", message);

    private static string Labelled(string label, string message) =>
        string.Format(CultureInfo.InvariantCulture, "Wharfgate - {0} -> {1}", label, message);

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
