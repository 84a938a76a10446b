using Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Sdk.EventStore;

/// <summary>The profile's record of everything the stand-in services received. Recording only
/// queues the event; a background writer saves queued events to SQLite in batches, one
/// transaction per batch, so the main thread never waits on the disk. The writer looks at the
/// queue on its own rhythm (or when a flush asks, or when much is waiting) rather than being woken
/// by every record, so a burst of records costs the recording thread no wake-ups. A batch the
/// database refuses is dropped, logged once for a run of refusals.</summary>
public sealed class EventDatabase : IDisposable
{
    public const string FileName = "events.db";

    private static readonly BackgroundWriterOptions WriterOptions = new()
    {
        Name = "event store writer",
        Interval = TimeSpan.FromMilliseconds(25),
        WakeAt = 512,
        MaxBatch = 1024,
        ExitWait = TimeSpan.FromSeconds(3),
    };

    private static readonly object s_currentLock = new();
    private static EventDatabase? s_current;

    private readonly object _dbLock = new();
    private readonly SqliteConnection? _db;
    private readonly EventInsert? _insert;
    private readonly BackgroundWriter<RecordedEvent>? _writer;
    private bool _closed;

    public EventDatabase(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        _db = EventSchema.OpenOrRecover(Path);
        try
        {
            _insert = new EventInsert(_db);
        }
        catch
        {
            _db.Dispose();
            throw;
        }
        _writer = new BackgroundWriter<RecordedEvent>(WriterOptions, Save);
        _writer.Failed += f =>
        {
            if (f.Failures == 1) AppLog.Error($"Event store '{Path}': could not save {f.Items} events ({f.Exception.Message}); they are dropped until the store takes them again.");
        };
        _writer.Recovered += r => AppLog.Log($"Event store '{Path}': saving again, after {r.Items} events were dropped.");
    }

    /// <summary>A store that keeps nothing, for a profile where no store can be opened.</summary>
    private EventDatabase(string path, bool unavailable)
    {
        Path = path;
        _closed = unavailable;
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
    public long Pending => _writer?.Pending ?? 0;

    /// <summary>Queues one record; returns at once. Safe from any thread.</summary>
    public void Record(string service, RecordKind kind, string name, EventParameter[]? parameters = null)
    {
        var writer = _writer;
        if (writer == null) return;
        writer.Enqueue(new RecordedEvent(WallClock.UtcNow, service, kind, name, parameters ?? []));
    }

    /// <summary>Waits until everything queued before the call is saved, at most <paramref name="timeout"/>;
    /// false when the time ran out. For tests, tools and shutdown, never for the frame loop.</summary>
    public bool Flush(TimeSpan timeout) => _writer?.Flush(timeout) ?? true;

    public bool Flush() => Flush(TimeSpan.FromSeconds(5));

    /// <summary>What the store holds (after saving what is queued), oldest first.</summary>
    public IReadOnlyList<RecordedEvent> Read(string? service = null, int? last = null)
    {
        if (_writer == null) return [];
        Flush();
        return EventReader.Read(Path, service, last);
    }

    /// <summary>The writer's batch, in one transaction; throws when the database refuses it.</summary>
    private void Save(List<RecordedEvent> batch)
    {
        lock (_dbLock)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            _insert!.Write(batch);
        }
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(5));
        _writer?.Dispose();
        lock (_dbLock)
        {
            if (!_closed)
            {
                _closed = true;
                _insert?.Dispose();
                _db?.Dispose();
            }
        }
        lock (s_currentLock)
        {
            if (s_current == this) s_current = null;
        }
    }
}
