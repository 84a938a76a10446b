using System.Collections;
using DevConsole.Config;
using DevConsole.View;
using Engine.Core;
using Engine.Platform;

namespace DevConsole.Capture;

/// <summary>Captures the application log from every thread into a bounded list of entries and
/// tells the main thread, through a locked queue, whenever the list has changed. Once the
/// device's advertising identifier is known it decides whether the console may show at all;
/// on a device that may not, it stops listening and releases the list.</summary>
public sealed partial class InGameConsole
{
    internal const int DefaultMaxTrackedLogCount = 200;

    internal static volatile InGameConsole? _instance;

    private volatile bool _stopAfterAnyException = true;
    private volatile int _maxTrackedLogCount = DefaultMaxTrackedLogCount;
    private int _threadCount;
    private volatile IReadOnlySet<LogKind> _allowedLogs = AllKinds();
    private List<LogEntry>? _logs = new();
    // When each held entry was appended (UTC ticks), index for index with _logs; taken by the
    // worker, so the logging thread pays nothing for it.
    private List<long>? _times = new();
    // Entries appended since start; the entry at index i of _logs is number _appended - count + i.
    private long _appended;
    private readonly Lock _queueMutex = new();
    private readonly AutoResetEvent _autoResetEvent = new(false);
    private volatile bool _attached;
    private int _decided;

    private static readonly Queue<Action> _mainThreadActions = new();
    private static readonly Lock _mainThreadActionsMutex = new();
    private static readonly Action RaiseLogsShifted = static () => LogsShifted?.Invoke();
    private static readonly Action RaiseLogCountChanged = static () => LogCountChanged?.Invoke();

    /// <summary>Raised on the thread that logged an exception or a failed assertion.</summary>
    internal static event Action? ExceptionOccured;

    /// <summary>Raised on the main thread after an entry was appended without removing any.</summary>
    internal static event Action? LogCountChanged;

    /// <summary>Raised on the main thread after an entry was appended and older ones removed.</summary>
    internal static event Action? LogsShifted;

    internal InGameConsole() { }

    /// <summary>Starts the console once the first scene exists.</summary>
    [ApplicationHook(ApplicationHookPhase.AfterFirstScene)]
    internal static void InGameConsoleInit()
    {
        var console = CreateAndAttach();
        console.DoAfterIDGotten();
    }

    /// <summary>Creates the instance with its defaults and starts listening to the log.</summary>
    internal static InGameConsole CreateAndAttach()
    {
        // A second start in one process (tests of the application) replaces the first capture.
        _instance?.DeAttachConsole();
        var console = new InGameConsole();
        _instance = console;
        console.AttachConsole();
        return console;
    }

    /// <summary>The entry list itself, oldest first. Read it under <see cref="LogLock"/>; null once
    /// released on a device that is not allowed.</summary>
    internal List<LogEntry>? Logs => _logs;

    /// <summary>The lock that guards <see cref="Logs"/>.</summary>
    internal Lock LogLock => _queueMutex;

    internal bool StopAfterAnyException => _stopAfterAnyException;

    internal int MaxTrackedLogCount => _maxTrackedLogCount;

    internal bool IsAttached => _attached;

    /// <summary>The number of entries held now.</summary>
    internal int LogCount
    {
        get
        {
            lock (_queueMutex) return _logs?.Count ?? 0;
        }
    }

    /// <summary>The entry at <paramref name="index"/> with the time it was captured (UTC).</summary>
    internal bool TryGetLogItem(int index, out LogEntry entry, out DateTime time)
    {
        lock (_queueMutex)
        {
            if (_logs != null && _times != null && index >= 0 && index < _logs.Count)
            {
                entry = _logs[index];
                time = new DateTime(_times[index], DateTimeKind.Utc);
                return true;
            }
        }
        entry = default;
        time = default;
        return false;
    }

    /// <summary>The number the next appended entry gets; entries are numbered from 0 in the order
    /// they were appended, cleared ones included.</summary>
    internal long AppendedCount
    {
        get
        {
            lock (_queueMutex) return _appended;
        }
    }

    /// <summary>Copies the held entries numbered <paramref name="fromNumber"/> and later (or from the
    /// oldest held, when that one has gone) to <paramref name="into"/>, under the lock, and returns
    /// the number of the oldest entry held.</summary>
    internal long CopyEntriesSince(long fromNumber, List<CapturedLog> into)
    {
        lock (_queueMutex)
        {
            if (_logs == null || _times == null) return _appended;
            long first = _appended - _logs.Count;
            for (int i = (int)Math.Max(0, fromNumber - first); i < _logs.Count; i++)
                into.Add(new CapturedLog(first + i, _logs[i], _times[i]));
            return first;
        }
    }

    /// <summary>Empties the list; the numbering goes on. Main thread: the panels are told directly.</summary>
    internal void ClearLogs()
    {
        lock (_queueMutex)
        {
            _logs?.Clear();
            _times?.Clear();
        }
    }

    internal bool TryGetLogItem(int index, out LogEntry entry)
    {
        lock (_queueMutex)
        {
            if (_logs != null && index >= 0 && index < _logs.Count)
            {
                entry = _logs[index];
                return true;
            }
        }
        entry = default;
        return false;
    }

    /// <summary>Queues an action for the main-thread executor. Any thread may call it.</summary>
    internal static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_mainThreadActionsMutex) _mainThreadActions.Enqueue(action);
    }

    /// <summary>Runs a routine on the main thread through the view manager's one-shot routines.</summary>
    internal static void RunCoroutineOnMainThread(Func<IEnumerator> factory) =>
        InGameConsoleViewManager.StartCoroutineOnMain(factory);

    internal static bool HasMainThreadActions()
    {
        lock (_mainThreadActionsMutex) return _mainThreadActions.Count > 0;
    }

    /// <summary>The main-thread executor: runs every queued action outside the queue's lock, so
    /// that an action may queue another, then waits a frame.</summary>
    internal static IEnumerator ExecuteOnMainThread()
    {
        while (TryTakeMainThreadAction(out var action))
        {
            try { action(); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
        yield return null;
    }

    private static bool TryTakeMainThreadAction(out Action action)
    {
        lock (_mainThreadActionsMutex) return _mainThreadActions.TryDequeue(out action!);
    }

    /// <summary>The services layer's comparison of dotted version texts, offered to console users.</summary>
    public static bool IsVersionGreaterThanOrEqual(string thisVersion, string fromVersion) =>
        Utilities.Text.StringUtilities.IsVersionGreaterThanOrEqual(thisVersion, fromVersion);

    // ---- attaching ----

    internal void AttachConsole()
    {
        InGameConsoleConfig.StopAfterAnyExceptionFlagIsChanged += OnStopAfterAnyExceptionFlagIsChanged;
        InGameConsoleConfig.MaxTrackedLogCountIsChanged += OnMaxTrackedLogCountIsChanged;
        InGameConsoleConfig.LogTypeHandlingIsChanged += OnLogTypeHandlingIsChanged;
        _attached = true;
        AppLog.MessageLogged += OnLogMessageReceived;
    }

    internal void DeAttachConsole()
    {
        _attached = false;
        InGameConsoleConfig.StopAfterAnyExceptionFlagIsChanged -= OnStopAfterAnyExceptionFlagIsChanged;
        InGameConsoleConfig.MaxTrackedLogCountIsChanged -= OnMaxTrackedLogCountIsChanged;
        InGameConsoleConfig.LogTypeHandlingIsChanged -= OnLogTypeHandlingIsChanged;
        AppLog.MessageLogged -= OnLogMessageReceived;
    }

    internal void OnStopAfterAnyExceptionFlagIsChanged(bool flag) => _stopAfterAnyException = flag;

    internal void OnMaxTrackedLogCountIsChanged(int count) => _maxTrackedLogCount = Math.Max(count, 1);

    internal void OnLogTypeHandlingIsChanged(IReadOnlySet<LogKind> set) => _allowedLogs = new HashSet<LogKind>(set);

    private static HashSet<LogKind> AllKinds() =>
        [LogKind.Error, LogKind.Assert, LogKind.Warning, LogKind.Log, LogKind.Exception];

    // ---- capture ----

    /// <summary>The platform's log notification, on the thread that logged: filters and hands
    /// the entry to a worker, nothing more.</summary>
    internal void OnLogMessageReceived(string message, string stackTrace, LogType type)
    {
        // The platform may still deliver a message it had in hand when we detached.
        if (!_attached) return;
        var kind = (LogKind)(int)type;
        var entry = new LogEntry(kind, message, stackTrace);
        if (kind is LogKind.Exception or LogKind.Assert)
        {
            RaiseExceptionOccured();
            if (_stopAfterAnyException)
            {
                AddLogThreaded(entry);
                DeAttachConsole();
                return;
            }
        }
        if (_allowedLogs.Contains(kind)) AddLogThreaded(entry);
    }

    private static void RaiseExceptionOccured()
    {
        var handlers = ExceptionOccured;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            // A failing handler must not cost the entry; logging the failure here would log
            // from inside the log, so it is dropped.
            try { ((Action)handler)(); }
            catch (Exception) { }
        }
    }

    private void AddLogThreaded(LogEntry entry)
    {
        // Counted when handed over rather than when the pooled worker starts, so that a worker
        // still waiting for a pool thread counts as in flight, as one waiting for the lock does.
        Interlocked.Increment(ref _threadCount);
        ThreadPool.UnsafeQueueUserWorkItem(new LogWorker(this, entry), preferLocal: false);
    }

    private void AddLog(LogEntry entry)
    {
        lock (_queueMutex)
        {
            // This worker is in flight, so the count is above 0: the last-one-out signal must wait.
            _autoResetEvent.Reset();
            var logs = _logs;
            if (logs != null)
            {
                int limit = _maxTrackedLogCount;
                bool shifted = false;
                var times = _times!;
                if (logs.Count >= limit)
                {
                    int removed = logs.Count - (limit - 1);
                    logs.RemoveRange(0, removed);
                    times.RemoveRange(0, removed);
                    shifted = true;
                }
                logs.Add(entry);
                times.Add(WallClock.UtcNow.Ticks);
                _appended++;
                RunOnMainThread(shifted ? RaiseLogsShifted : RaiseLogCountChanged);
            }
            if (Interlocked.Decrement(ref _threadCount) == 0) _autoResetEvent.Set();
        }
    }

    private sealed class LogWorker(InGameConsole console, LogEntry entry) : IThreadPoolWorkItem
    {
        public void Execute() => console.AddLog(entry);
    }

    /// <summary>Blocks until no log worker is in flight; false when that did not happen in time.</summary>
    internal bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        var spin = new SpinWait();
        while (Volatile.Read(ref _threadCount) > 0)
        {
            if (DateTime.UtcNow > deadline) return false;
            spin.SpinOnce();
        }
        return true;
    }

    // ---- access ----

    /// <summary>Takes the access decision once, on the main thread, from the identifier.</summary>
    internal void DecideAccess(string? advertisingId)
    {
        if (Interlocked.Exchange(ref _decided, 1) != 0) return;
        if (IsAllowedDevice(advertisingId))
        {
            InGameConsoleViewManager.Initialize();
            InGameConsoleViewManager.StartLoopedCoroutineOnMain(HasMainThreadActions, ExecuteOnMainThread);
            return;
        }
        DeAttachConsole();
        ReleaseLogsWhenIdle();
    }

    internal bool IsDecided => Volatile.Read(ref _decided) != 0;

    internal static bool IsAllowedDevice(string? advertisingId)
    {
        if (string.IsNullOrEmpty(advertisingId)) return false;
        string digest = advertisingId.Sha256();
        foreach (var allowed in InGameConsoleConfig.AllowedUsers)
            if (string.Equals(allowed, digest, StringComparison.Ordinal)) return true;
        return false;
    }

    private void ReleaseLogsWhenIdle()
    {
        lock (_queueMutex)
        {
            // With no worker in flight no signal would ever come: release at once.
            if (_threadCount == 0)
            {
                _logs = null;
                _times = null;
                return;
            }
        }
        var cleanUp = new Thread(() =>
        {
            _autoResetEvent.WaitOne();
            lock (_queueMutex)
            {
                _logs = null;
                _times = null;
            }
        })
        { IsBackground = true, Name = "console clean-up" };
        cleanUp.Start();
    }

    /// <summary>Detaches and forgets the instance, the queued actions and every handler.</summary>
    internal static void ResetStatics()
    {
        _instance?.DeAttachConsole();
        _instance = null;
        lock (_mainThreadActionsMutex) _mainThreadActions.Clear();
        ExceptionOccured = null;
        LogCountChanged = null;
        LogsShifted = null;
    }
}
