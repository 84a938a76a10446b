using System.Diagnostics;
using System.Text;
using Engine.Platform;

namespace Engine.Platform;

/// <summary>The kinds of application log message, in the platform's order.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

public delegate void LogMessageHandler(string message, string stackTrace, LogType type);

/// <summary>How much of the log reaches standard error; the log file always has all of it.</summary>
public enum LogLevel
{
    /// <summary>Nothing.</summary>
    None = 0,

    /// <summary>Errors, failed assertions and exceptions, each distinct message once.</summary>
    Error = 1,

    /// <summary>Warnings too, each distinct message once.</summary>
    Warning = 2,

    /// <summary>Every message as it is logged, stack traces of exceptions included.</summary>
    Info = 3,
}

/// <summary>The application log. Every message carries its text and a stack trace and raises
/// <see cref="MessageLogged"/> on the thread that logged it; a background writer copies it to
/// the rolling file in the profile (every message) and to standard error (by default each distinct
/// warning and error once, see <see cref="StandardErrorLevel"/>).</summary>
public static class AppLog
{
    /// <summary>A line for the writer, and the message that standard error may show once for it.</summary>
    private readonly record struct Line(string Text, LogType Type, string Message, bool Quiet);

    private static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(2);

    /// <summary>The writer looks at the waiting lines every <see cref="WriteEveryMs"/> and is woken
    /// early only when many are waiting or someone flushes, so logging a line costs no wake-up
    /// of another thread.</summary>
    private static readonly BackgroundWriterOptions WriterOptions = new()
    {
        Name = "log writer",
        Interval = TimeSpan.FromMilliseconds(WriteEveryMs),
        WakeAt = 256,
        MaxBatch = 4096,
        MaxWaiting = 100_000,
        ExitWait = FlushWait,
    };
    private const int WriteEveryMs = 20;
    private static readonly object FileLock = new();
    private static BackgroundWriter<Line>? s_writer;
    private static StreamWriter? s_file;
    private static string? s_filePath;
    private static long s_fileBytes;

    public const long MaxFileBytes = 4 * 1024 * 1024;
    public const int KeptFiles = 3;

    /// <summary>Raised on the logging thread for every message. Adding and removing handlers is atomic.</summary>
    public static event LogMessageHandler? MessageLogged;

    /// <summary>Copies messages to standard error (on by default), as <see cref="StandardErrorLevel"/> says.</summary>
    public static bool EchoToStandardError { get; set; } = true;

    /// <summary>Which messages standard error shows.</summary>
    public static LogLevel StandardErrorLevel { get; set; } = LogLevel.Warning;

    /// <summary>Messages already shown on standard error below <see cref="LogLevel.Info"/>.</summary>
    private static readonly HashSet<string> Shown = new(StringComparer.Ordinal);
    private const int MaxShown = 10_000;

    /// <summary>Kinds whose messages carry a captured stack trace; exceptions always carry their own.</summary>
    public static bool CaptureStackTraces { get; set; } = true;

    public static string? FilePath => s_filePath;

    /// <summary>Writes the log to <paramref name="directory"/>/gleam-bench.log, rolling over old files.</summary>
    /// <summary>False (with one error in the log) when the folder or the file cannot be written;
    /// the log then goes to standard error only.</summary>
    public static bool OpenFile(string directory)
    {
        string path = Path.Combine(directory, "gleam-bench.log");
        string? failure = null;
        lock (FileLock)
        {
            s_file?.Dispose();
            s_file = null;
            s_filePath = null;
            try
            {
                Directory.CreateDirectory(directory);
                Roll(path);
                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
                s_filePath = path;
                s_fileBytes = 0;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex.Message;
            }
        }
        EnsureWriter();
        if (failure == null) return true;
        Profile.LogUnwritable($"The log file '{path}' cannot be written ({failure}); this run logs to standard error only.");
        return false;
    }

    public static void CloseFile()
    {
        Flush();
        lock (FileLock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    public static void Log(string message) => Write(message, LogType.Log, 2);

    public static void Warning(string message) => Write(message, LogType.Warning, 2);

    /// <summary>A warning without a stack trace, for fixed notices logged on hot paths where the
    /// trace would say nothing and cost more than the work around it.</summary>
    public static void WarningWithoutTrace(string message) => Raise(message, "", LogType.Warning);

    public static void Error(string message) => Write(message, LogType.Error, 2);

    /// <summary>A message for the log file and the listeners that standard error shows only at
    /// <see cref="LogLevel.Info"/>: one a line already shown there has said for the player.</summary>
    public static void Detail(LogType type, string message) => Raise(message, "", type, quiet: true);

    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(message, LogType.Assert, 2);
    }

    public static void Exception(Exception exception)
    {
        string text = $"{exception.GetType().Name}: {exception.Message}";
        Raise(text, exception.StackTrace ?? "", LogType.Exception);
    }

    private static void Write(string message, LogType type, int skipFrames)
    {
        string trace = CaptureStackTraces ? FormatTrace(new StackTrace(skipFrames, false)) : "";
        Raise(message, trace, type);
    }

    private static void Raise(string message, string stackTrace, LogType type, bool quiet = false)
    {
        var handlers = MessageLogged;
        if (handlers != null)
        {
            try { handlers(message, stackTrace, type); }
            catch (Exception ex)
            {
                // A failing listener must not log through the log it failed in.
                Enqueue($"[log listener failed] {ex.GetType().Name}: {ex.Message}");
            }
        }
        if (EchoToStandardError || s_file != null)
            Enqueue(type == LogType.Log ? message : $"[{type}] {message}" + (type is LogType.Exception or LogType.Assert && stackTrace.Length > 0 ? "\n" + stackTrace : ""), type, message, quiet);
    }

    /// <summary>Queues a line; beyond the writer's limit of waiting lines it is dropped.</summary>
    private static void Enqueue(string line, LogType type = LogType.Error, string? message = null, bool quiet = false) =>
        (s_writer ?? EnsureWriter()).Enqueue(new Line(line, type, message ?? line, quiet));

    /// <summary>The writer, started at the first line or file. Lines still waiting when the process
    /// ends, normally or by an unhandled failure, are written first.</summary>
    private static BackgroundWriter<Line> EnsureWriter()
    {
        lock (FileLock)
        {
            if (s_writer != null) return s_writer;
            var writer = new BackgroundWriter<Line>(WriterOptions, WriteLines);
            // The log cannot report its own failure through itself.
            writer.Failed += static f =>
            {
                if (f.Failures == 1) StandardErrorOnly($"[log writer failed] {f.Exception.GetType().Name}: {f.Exception.Message}");
            };
            return s_writer = writer;
        }
    }

    private static void StandardErrorOnly(string line)
    {
        try { System.Console.Error.WriteLine(line); } catch (IOException) { }
    }

    /// <summary>Waits until every message logged so far has been written.</summary>
    public static void Flush()
    {
        s_writer?.Flush(FlushWait);
        FlushFile();
    }

    private static void WriteLines(List<Line> lines)
    {
        var stderr = System.Console.Error;
        foreach (var entry in lines) WriteLine(stderr, entry.Text, entry.Type, entry.Quiet ? null : entry.Message);
        FlushFile();
    }

    private static void FlushFile()
    {
        lock (FileLock)
        {
            try { s_file?.Flush(); }
            catch (IOException) { }
        }
    }

    /// <param name="message">The message, or null for one standard error shows only at the info level.</param>
    private static void WriteLine(TextWriter stderr, string line, LogType type, string? message)
    {
        if (EchoToStandardError && StandardErrorLine(line, type, message) is { } shown)
        {
            try { stderr.WriteLine(shown); } catch (IOException) { }
        }
        lock (FileLock)
        {
            if (s_file == null) return;
            try
            {
                string stamped = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}";
                s_file.WriteLine(stamped);
                s_fileBytes += stamped.Length + 1;
                if (s_fileBytes > MaxFileBytes && s_filePath != null)
                {
                    s_file.Dispose();
                    Roll(s_filePath);
                    s_file = new StreamWriter(new FileStream(s_filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
                    s_fileBytes = 0;
                }
            }
            catch (IOException) { }
        }
    }

    /// <summary>What standard error shows of a line at the chosen level, or null. Below
    /// <see cref="LogLevel.Info"/> each distinct message shows once, without its stack trace.</summary>
    private static string? StandardErrorLine(string line, LogType type, string? message)
    {
        var level = StandardErrorLevel;
        if (level == LogLevel.Info) return line;
        if (message == null) return null;
        var needed = type switch { LogType.Log => LogLevel.Info, LogType.Warning => LogLevel.Warning, _ => LogLevel.Error };
        if (needed > level) return null;
        lock (Shown)
        {
            if (Shown.Count >= MaxShown ? Shown.Contains(message) : !Shown.Add(message)) return null;
        }
        return $"[{type}] {message}";
    }

    /// <summary>For tests: standard error shows every distinct message again.</summary>
    public static void ForgetShownMessages()
    {
        Flush();
        lock (Shown) Shown.Clear();
    }

    private static void Roll(string path)
    {
        try
        {
            for (int i = KeptFiles - 1; i >= 1; i--)
            {
                string older = $"{path}.{i}";
                string newer = i == 1 ? path : $"{path}.{i - 1}";
                if (File.Exists(newer)) File.Move(newer, older, overwrite: true);
            }
        }
        catch (IOException) { }
    }

    /// <summary>A stack trace as "Type:Method ()" lines, the platform's usual form.</summary>
    public static string FormatTrace(StackTrace trace)
    {
        var sb = new StringBuilder();
        foreach (var frame in trace.GetFrames())
        {
            var m = frame.GetMethod();
            if (m == null) continue;
            sb.Append(m.DeclaringType?.FullName ?? "?").Append(':').Append(m.Name).Append(" ()\n");
        }
        return sb.ToString();
    }
}
