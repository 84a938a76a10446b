using System.Globalization;
using System.Text;
using DevConsole.Capture;
using Engine.Platform;

namespace DevConsole.Tools;

/// <summary>Texts of captured entries for the clipboard and for files in the profile's logs folder.</summary>
public static class LogExport
{
    public const string LogsFolder = "logs";

    /// <summary>An entry as copied: the message, then its stack trace on the lines below.</summary>
    public static string CopyText(LogEntry entry) =>
        string.IsNullOrEmpty(entry.StackTrace) ? entry.Message : entry.Message + "\n" + entry.StackTrace.TrimEnd('\n');

    /// <summary>One entry of a saved list: UTC time, kind and message on one line, the stack trace
    /// below it indented by four spaces.</summary>
    public static void AppendEntry(StringBuilder text, CapturedLog log)
    {
        text.Append(log.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append("Z [")
            .Append(log.Entry.Kind.ToString()).Append("] ").Append(log.Entry.Message).Append('\n');
        if (string.IsNullOrEmpty(log.Entry.StackTrace)) return;
        foreach (var line in log.Entry.StackTrace.TrimEnd('\n').Split('\n'))
            text.Append("    ").Append(line).Append('\n');
    }

    /// <summary>Writes every entry, oldest first, to a new file "console-{UTC time}.txt" in the
    /// profile's logs folder and returns its path; null (with an error in the log) when it cannot
    /// be written.</summary>
    public static string? Save(IEnumerable<CapturedLog> logs, string? directory = null)
    {
        directory ??= Profile.PathOf(LogsFolder);
        var text = new StringBuilder();
        int count = 0;
        foreach (var log in logs)
        {
            AppendEntry(text, log);
            count++;
        }
        string stamp = WallClock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(directory);
            string path = Path.Combine(directory, $"console-{stamp}.txt");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(directory, $"console-{stamp}-{n}.txt");
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(file, new UTF8Encoding(false)))
                writer.Write(text);
            AppLog.Log($"InGameConsole: {count} entries saved to {path}");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            AppLog.Error($"InGameConsole: the list could not be saved in {directory} ({ex.Message}).");
            return null;
        }
    }
}
