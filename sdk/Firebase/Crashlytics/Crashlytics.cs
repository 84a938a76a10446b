/*
 * Keeps breadcrumbs, custom keys, a user id and a collection switch in static fields guarded by
 * s_lock, and turns them into text files. LogException and the two handlers that Start attaches
 * all end in WriteReport, which checks the switch, formats the text under the lock and writes the
 * file outside it. Writing clears nothing, so later reports repeat the same keys and breadcrumbs
 * until these are replaced, pushed out or reset.
 */
using System.Globalization;
using System.Text;
using Engine.Platform;

namespace Sdk.Firebase.Crashlytics;

/// <summary>The crash reporter: writes one report per logged exception and per unhandled exception
/// of the process into the profile's "crash-reports" folder, with the recent breadcrumbs, the
/// custom keys and the user id. Nothing is written while collection is switched off.</summary>
public static class Crashlytics
{
    public const string ReportsFolder = "crash-reports";
    public const int KeptBreadcrumbs = 64;

    private static readonly object s_lock = new();
    private static readonly Queue<string> s_breadcrumbs = new();
    private static readonly Dictionary<string, string> s_keys = new(StringComparer.Ordinal);
    private static string s_userId = "";
    /// <summary>
    /// Null until the setter is used; while it is null, each read of the property takes the value
    /// from FirebaseSettings.
    /// </summary>
    private static bool? s_collectionEnabled;
    private static int s_hooked;
    private static int s_sequence;

    public static bool IsCrashlyticsCollectionEnabled
    {
        get
        {
            lock (s_lock) return s_collectionEnabled ?? FirebaseSettings.Current.CrashCollectionEnabled;
        }
        set
        {
            lock (s_lock) s_collectionEnabled = value;
        }
    }

    /// <summary>Folder the reports go to.</summary>
    public static string ReportsDirectory => Profile.PathOf(ReportsFolder);

    /// <summary>Starts watching the process for unhandled exceptions (once).</summary>
    internal static void Start()
    {
        // Exchange returns the previous value, so just one caller sees 0 and goes on to attach the
        // handlers, even when several threads call Start at once.
        if (Interlocked.Exchange(ref s_hooked, 1) == 1) return;
        // ExceptionObject is typed as object, so anything that is not an Exception is passed over.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) WriteReport("fatal", ex);
        };
        // Raised when a faulted task is finalized without its exception having been observed,
        // which can be long after the failure. The exception is an AggregateException, so the real
        // cause appears in the report's "caused by" lines.
        TaskScheduler.UnobservedTaskException += (_, e) => WriteReport("non-fatal (unobserved task)", e.Exception);
    }

    /// <summary>A breadcrumb that goes into the next reports.</summary>
    public static void Log(string message)
    {
        lock (s_lock)
        {
            // Stamped with UTC time of day. The queue is trimmed right after, so the 65th
            // breadcrumb pushes out the oldest.
            s_breadcrumbs.Enqueue($"{WallClock.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {message}");
            while (s_breadcrumbs.Count > KeptBreadcrumbs) s_breadcrumbs.Dequeue();
        }
    }

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        WriteReport("non-fatal", exception);
    }

    public static void SetCustomKey(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Setting a key again replaces its value, and a null value is stored as empty text.
        lock (s_lock) s_keys[key] = value ?? "";
    }

    public static void SetUserId(string identifier)
    {
        lock (s_lock) s_userId = identifier ?? "";
    }

    /// <summary>Writes a report; the path, or null when collection is off or the write failed.</summary>
    internal static string? WriteReport(string kind, Exception exception)
    {
        if (!IsCrashlyticsCollectionEnabled) return null;
        string text;
        // Format enumerates the keys and breadcrumbs, which would throw if another thread changed
        // them midway, hence the lock. The disk work below runs after its release, so Log and the
        // setters do not wait for it.
        lock (s_lock) text = Format(kind, exception);
        DateTime now = WallClock.UtcNow;
        // The sequence number keeps names apart when two reports fall in the same millisecond: one
        // ends in -1, the next in -2.
        string name = $"crash-{now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-{Interlocked.Increment(ref s_sequence)}.txt";
        string path = Path.Combine(ReportsDirectory, name);
        try
        {
            Directory.CreateDirectory(ReportsDirectory);
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // IO and access errors end here as a log line and a null result, so they do not reach
            // the caller of LogException; other exception types pass through.
            AppLog.Error($"[Firebase] Cannot write the crash report '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Must be called with s_lock held, as it reads the user id, keys and breadcrumbs.
    /// </summary>
    private static string Format(string kind, Exception exception)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"kind: {kind}\n");
        text.Append(CultureInfo.InvariantCulture, $"time: {WallClock.UtcNow:O}\n");
        text.Append(CultureInfo.InvariantCulture, $"version: {DeviceInfo.AppVersion}\n");
        text.Append(CultureInfo.InvariantCulture, $"user: {s_userId}\n");
        foreach (var (key, value) in s_keys) text.Append(CultureInfo.InvariantCulture, $"key {key}: {value}\n");
        text.Append(CultureInfo.InvariantCulture, $"exception: {exception.GetType().FullName}: {exception.Message}\n");
        text.Append(exception.StackTrace ?? "").Append('\n');
        // Walks the InnerException chain from the outside in; for an AggregateException that
        // property is its first inner exception.
        for (var inner = exception.InnerException; inner != null; inner = inner.InnerException)
            text.Append(CultureInfo.InvariantCulture, $"caused by: {inner.GetType().FullName}: {inner.Message}\n{inner.StackTrace}\n");
        text.Append("breadcrumbs:\n");
        foreach (var line in s_breadcrumbs) text.Append("  ").Append(line).Append('\n');
        return text.ToString();
    }

    /// <summary>Forgets breadcrumbs, keys, user and switch.</summary>
    internal static void ResetStatics()
    {
        // The hook flag and the sequence number stay as they are: the handlers remain attached, so
        // clearing the flag would let another Start attach them twice and report each failure
        // twice.
        lock (s_lock)
        {
            s_breadcrumbs.Clear();
            s_keys.Clear();
            s_userId = "";
            s_collectionEnabled = null;
        }
    }
}
