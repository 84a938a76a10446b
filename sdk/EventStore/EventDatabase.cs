using System.Collections.Concurrent;
using Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Sdk.EventStore;

/// <summary>The profile's record of everything the stand-in services received. Recording only
/// queues the event; a background writer saves queued events to SQLite in batches, one
/// transaction per batch, so the main thread never waits on the disk. The writer looks at the
/// queue on its own rhythm (or when a flush asks, or when much is waiting) rather than being woken
/// by every record, so a burst of records costs the recording thread no wake-ups.</summary>
public sealed class EventDatabase : IDisposable
{
    public const string FileName = "events.db";

    /// <summary>How long queued records wait at most before the writer looks at them unasked.</summary>
    private const int WriterRhythmMilliseconds = 25;

    /// <summary>Records waiting that wake the writer at once.</summary>
    private const int WakeAtPending = 512;

    private static readonly object s_currentLock = new();
    private static EventDatabase? s_current;

    private readonly ConcurrentQueue<RecordedEvent> _queue = new();
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly object _progressLock = new();
    private readonly Thread? _writer;
    private long _queued;
    private long _written;
    private volatile bool _stopping;

    public EventDatabase(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        EventSchema.OpenOrRecover(Path).Dispose();
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "event store writer" };
        _writer.Start();
    }

    /// <summary>A store that keeps nothing, for a profile where no store can be opened.</summary>
    private EventDatabase(string path, bool unavailable)
    {
        Path = path;
        _stopping = unavailable;
    }

    /// <summary>The store of the profile in use, opened on first use and flushed when the process ends.</summary>
    public static EventDatabase Current
    {
        get
        {
            var current = s_current;
            if (current != null) return current;
            lock (s_currentLock)
            {
                if (s_current != null) return s_current;
                string path = Profile.PathOf(FileName);
                try
                {
                    Profile.Ensure();
                    s_current = new EventDatabase(path);
                }
                catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
                {
                    Profile.LogUnwritable($"Event store '{path}' cannot be opened ({ex.Message}); what the services receive is not recorded in this run.");
                    s_current = new EventDatabase(path, unavailable: true);
                }
                AppDomain.CurrentDomain.ProcessExit += static (_, _) => s_current?.Flush(TimeSpan.FromSeconds(3));
                return s_current;
            }
        }
    }

    /// <summary>Makes <paramref name="database"/> the current store (tests, tools); the previous one is
    /// flushed and closed.</summary>
    public static void Use(EventDatabase database)
    {
        EventDatabase? previous;
        lock (s_currentLock)
        {
            previous = s_current;
            s_current = database;
        }
        if (previous != null && previous != database) previous.Dispose();
    }

    public string Path { get; }

    /// <summary>Events queued and not yet saved.</summary>
    public long Pending => Interlocked.Read(ref _queued) - Interlocked.Read(ref _written);

    /// <summary>Queues one record; returns at once. Safe from any thread.</summary>
    public void Record(string service, RecordKind kind, string name, EventParameter[]? parameters = null)
    {
        if (_stopping) return;
        _queue.Enqueue(new RecordedEvent(WallClock.UtcNow, service, kind, name, parameters ?? []));
        long queued = Interlocked.Increment(ref _queued);
        if (queued - Interlocked.Read(ref _written) >= WakeAtPending && !_wake.IsSet) _wake.Set();
    }

    /// <summary>Waits until everything queued before the call is saved, at most <paramref name="timeout"/>;
    /// false when the time ran out. For tests, tools and shutdown, never for the frame loop.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (_writer == null) return true;
        long target = Interlocked.Read(ref _queued);
        var deadline = DateTime.UtcNow + timeout;
        lock (_progressLock)
        {
            while (Interlocked.Read(ref _written) < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_writer.IsAlive) return false;
                _wake.Set();
                Monitor.Wait(_progressLock, left);
            }
        }
        return true;
    }

    public bool Flush() => Flush(TimeSpan.FromSeconds(5));

    /// <summary>What the store holds (after saving what is queued), oldest first.</summary>
    public IReadOnlyList<RecordedEvent> Read(string? service = null, int? last = null)
    {
        if (_writer == null) return [];
        Flush();
        return EventReader.Read(Path, service, last);
    }

    private void WriterLoop()
    {
        SqliteConnection? db = null;
        var batch = new List<RecordedEvent>(256);
        long dropped = 0;
        try
        {
            db = EventSchema.OpenOrRecover(Path);
            using var insert = new EventInsert(db);
            while (true)
            {
                if (_queue.IsEmpty)
                {
                    if (_stopping) break;
                    _wake.Wait(WriterRhythmMilliseconds);
                    _wake.Reset();
                }
                while (batch.Count < 1024 && _queue.TryDequeue(out var e)) batch.Add(e);
                if (batch.Count == 0) continue;
                try
                {
                    insert.Write(batch);
                    if (dropped > 0)
                    {
                        AppLog.Log($"Event store '{Path}': saving again, after {dropped} events were dropped.");
                        dropped = 0;
                    }
                }
                catch (SqliteException ex)
                {
                    // Logged once for a run of refused batches, then summed up when saving resumes.
                    if (dropped == 0) AppLog.Error($"Event store '{Path}': could not save {batch.Count} events ({ex.Message}); they are dropped until the store takes them again.");
                    dropped += batch.Count;
                }
                Advance(batch.Count);
                batch.Clear();
            }
        }
        catch (Exception ex)
        {
            _stopping = true;
            AppLog.Error($"Event store '{Path}' stopped: {ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            db?.Dispose();
            lock (_progressLock) Monitor.PulseAll(_progressLock);
        }
    }

    private void Advance(int count)
    {
        lock (_progressLock)
        {
            Interlocked.Add(ref _written, count);
            Monitor.PulseAll(_progressLock);
        }
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(5));
        _stopping = true;
        _wake.Set();
        _writer?.Join(TimeSpan.FromSeconds(5));
        lock (s_currentLock)
        {
            if (s_current == this) s_current = null;
        }
    }
}
