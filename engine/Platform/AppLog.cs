using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Engine;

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

/// <summary>The application log. Every message carries its text and a stack trace and raises
/// <see cref="MessageLogged"/> on the thread that logged it; a background writer copies it to
/// standard error and to a rolling file in the profile.</summary>
public static class AppLog
{
    /// <summary>Lines waiting for the writer. It looks every <see cref="WriteEveryMs"/> and is woken
    /// early only when many are waiting or someone flushes, so logging a line costs no wake-up
    /// of another thread.</summary>
    private static readonly ConcurrentQueue<string> Lines = new();
    private static readonly SemaphoreSlim WriterWake = new(0);
    private const int MaxWaitingLines = 100_000;
    private const int WakeAtLines = 256;
    private const int WriteEveryMs = 20;
    private static int s_wakeRequested;
    private static readonly object FileLock = new();
    private static Thread? s_writer;
    private static StreamWriter? s_file;
    private static string? s_filePath;
    private static long s_fileBytes;
    private static long s_unwritten;

    public const long MaxFileBytes = 4 * 1024 * 1024;
    public const int KeptFiles = 3;

    /// <summary>Raised on the logging thread for every message. Adding and removing handlers is atomic.</summary>
    public static event LogMessageHandler? MessageLogged;

    /// <summary>Copies messages to standard error (on by default).</summary>
    public static bool EchoToStandardError { get; set; } = true;

    /// <summary>Kinds whose messages carry a captured stack trace; exceptions always carry their own.</summary>
    public static bool CaptureStackTraces { get; set; } = true;

    public static string? FilePath => s_filePath;

    /// <summary>Writes the log to <paramref name="directory"/>/gleam-bench.log, rolling over old files.</summary>
    public static void OpenFile(string directory)
    {
        lock (FileLock)
        {
            s_file?.Dispose();
            Directory.CreateDirectory(directory);
            s_filePath = Path.Combine(directory, "gleam-bench.log");
            Roll(s_filePath);
            s_file = new StreamWriter(new FileStream(s_filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
            s_fileBytes = 0;
        }
        EnsureWriter();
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

    private static void Raise(string message, string stackTrace, LogType type)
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
            Enqueue(type == LogType.Log ? message : $"[{type}] {message}" + (type is LogType.Exception or LogType.Assert && stackTrace.Length > 0 ? "\n" + stackTrace : ""));
    }

    private static void Enqueue(string line)
    {
        EnsureWriter();
        long waiting = Interlocked.Increment(ref s_unwritten);
        if (waiting > MaxWaitingLines)
        {
            Interlocked.Decrement(ref s_unwritten);
            return;
        }
        Lines.Enqueue(line);
        if (waiting >= WakeAtLines) WakeWriter();
    }

    private static void WakeWriter()
    {
        if (Interlocked.Exchange(ref s_wakeRequested, 1) == 0) WriterWake.Release();
    }

    private static void EnsureWriter()
    {
        if (s_writer != null) return;
        lock (FileLock)
        {
            if (s_writer != null) return;
            var t = new Thread(WriterLoop) { IsBackground = true, Name = "log writer" };
            t.Start();
            s_writer = t;
            // Lines still waiting when the process ends, normally or by an unhandled failure, are written first.
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
            AppDomain.CurrentDomain.UnhandledException += static (_, _) => Flush();
        }
    }

    /// <summary>Waits until every message logged so far has been written.</summary>
    public static void Flush()
    {
        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 2;
        if (Interlocked.Read(ref s_unwritten) > 0) WakeWriter();
        while (Interlocked.Read(ref s_unwritten) > 0 && Stopwatch.GetTimestamp() < deadline) Thread.Sleep(1);
        lock (FileLock) s_file?.Flush();
    }

    private static void WriterLoop()
    {
        var stderr = System.Console.Error;
        while (true)
        {
            WriterWake.Wait(WriteEveryMs);
            Volatile.Write(ref s_wakeRequested, 0);
            bool wrote = false;
            while (Lines.TryDequeue(out var line))
            {
                try { WriteLine(stderr, line); }
                finally { Interlocked.Decrement(ref s_unwritten); }
                wrote = true;
            }
            if (wrote) FlushFile();
        }
    }

    private static void FlushFile()
    {
        lock (FileLock)
        {
            try { s_file?.Flush(); }
            catch (IOException) { }
        }
    }

    private static void WriteLine(TextWriter stderr, string line)
    {
        if (EchoToStandardError)
        {
            try { stderr.WriteLine(line); } catch (IOException) { }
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
