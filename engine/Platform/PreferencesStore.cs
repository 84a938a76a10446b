using Microsoft.Data.Sqlite;

namespace Engine.Platform;

/// <summary>Text keys to integers, floats and texts in a SQLite database. Every set is written
/// through at once to the store's journal beside the database (in the operating system's hands
/// before the set returns, so a killed process loses nothing that was set) and reaches the
/// database in batches on a background thread; a journal left by a killed process is replayed
/// at the next open. The journal keeps every change until the database has committed it: a write
/// the disk refuses is logged once and retried with growing pauses. Reads are answered from
/// memory: the game is the database's only user. A damaged file is moved aside and the store
/// starts empty. When the files are held by another running game or cannot be written, the
/// store starts from what they hold and keeps this run's changes in memory only.</summary>
public sealed class PreferencesStore : IDisposable
{
    private const int KindInt = 0, KindFloat = 1, KindString = 2;
    private readonly SqliteConnection? _db;
    private readonly SqliteCommand? _set;
    private readonly SqliteCommand? _delete;
    private readonly object _lock = new();
    private readonly object _dbLock = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly PreferencesJournal? _journal;

    /// <summary>The background writer gathers changes on its rhythm and writes each gathering in one
    /// transaction; a burst does not wake it early, since every change is in the journal before its
    /// set returns. A write the disk refuses is kept and retried after a pause, the first doubled
    /// up to the last.</summary>
    private static readonly BackgroundWriterOptions WriterOptions = new()
    {
        Name = "preferences writer",
        Interval = TimeSpan.FromMilliseconds(20),
        WakeAt = int.MaxValue,
        FirstRetry = TimeSpan.FromMilliseconds(100),
        LastRetry = TimeSpan.FromMilliseconds(5000),
        ExitWait = TimeSpan.FromSeconds(5),
    };

    private readonly BackgroundWriter<PreferencesJournal.Change>? _writer;
    private bool _stopping;
    private bool _journalFailing;

    /// <summary>A stored value as its kind and the three columns.</summary>
    private readonly record struct Entry(int Kind, long I, double F, string? S);

    public PreferencesStore(string path)
    {
        Path = path;
        // A journal this run cannot write is found before the database is opened, so that the
        // database is not touched either.
        string? why = PreferencesJournal.Unwritable(path + ".journal");
        _db = why == null ? OpenForWriting(path, out why) : null;
        if (_db != null)
        {
            try
            {
                _journal = new PreferencesJournal(path + ".journal");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                why = $"its journal cannot be written ({ex.Message})";
                _db.Dispose();
                _db = null;
            }
        }
        if (_db == null || _journal == null)
        {
            StartReadOnly(why ?? "it cannot be written");
            return;
        }
        _set = Prepare("INSERT INTO prefs(key, kind, ival, fval, sval) VALUES($k, $kind, $i, $f, $s) " +
                       "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval");
        _set.Parameters.Add("$k", SqliteType.Text);
        _set.Parameters.Add("$kind", SqliteType.Integer);
        _set.Parameters.Add("$i", SqliteType.Integer);
        _set.Parameters.Add("$f", SqliteType.Real);
        _set.Parameters.Add("$s", SqliteType.Text);
        _delete = Prepare("DELETE FROM prefs WHERE key = $k");
        _delete.Parameters.Add("$k", SqliteType.Text);
        LoadAll(_db, _values);
        var left = _journal.ReadAll();
        List<PreferencesJournal.Change>? refused = null;
        if (left.Count > 0)
        {
            foreach (var c in left) Remember(c);
            // What the database cannot take now stays in the journal and goes to the writer.
            try
            {
                ApplyToDatabase(left);
                ClearJournal();
            }
            catch (SqliteException ex)
            {
                LogRefused(ex);
                refused = left;
            }
        }
        else ClearJournal();
        lock (_lock)
        {
            _writer = new BackgroundWriter<PreferencesJournal.Change>(WriterOptions, WriteToDatabase, refused);
            _writer.Failed += f => { if (f.Failures == 1) LogRefused(f.Exception); };
            _writer.Recovered += r =>
                AppLog.Log($"Preferences are written to '{Path}' again, after {r.Failures} refused {(r.Failures == 1 ? "write" : "writes")}.");
        }
    }

    private void LogRefused(Exception ex) =>
        AppLog.Error($"Preferences could not be written to '{Path}' ({ex.Message}); they stay in the journal and the write is retried.");

    private static void LoadAll(SqliteConnection db, Dictionary<string, Entry> into)
    {
        using var all = db.CreateCommand();
        all.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs";
        using var r = all.ExecuteReader();
        while (r.Read())
            into[r.GetString(0)] = new Entry(r.GetInt32(1), r.IsDBNull(2) ? 0 : r.GetInt64(2), r.IsDBNull(3) ? 0 : r.GetDouble(3), r.IsDBNull(4) ? null : r.GetString(4));
    }

    public string Path { get; }

    /// <summary>Where a damaged database was moved, when this store had to start afresh.</summary>
    public string? RecoveredFrom { get; private set; }

    /// <summary>True when the files are held by another running game or cannot be written, and
    /// this run's changes live in memory only.</summary>
    public bool InMemory { get; private set; }

    /// <summary>Why this run keeps its changes in memory, or null when they are saved.</summary>
    public string? ReadOnlyReason { get; private set; }

    /// <summary>True while the database refuses writes; the journal holds what it has not taken.</summary>
    public bool WritesFailing => _writer?.Failing ?? false;

    /// <summary>The database opened for writing, or null (with the reason) when it is held by
    /// another game or this run cannot write it.</summary>
    private SqliteConnection? OpenForWriting(string path, out string? why)
    {
        why = null;
        try
        {
            System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            try
            {
                return Open(path);
            }
            catch (SqliteException ex) when (SqliteFiles.IsDamage(ex))
            {
                string aside = SqliteFiles.MoveAside(path);
                AppLog.Error($"Preferences database '{path}' is damaged ({ex.Message}); moved to '{aside}', starting from defaults.");
                RecoveredFrom = aside;
                return Open(path);
            }
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 5 or 6)
        {
            why = $"it is in use by another running game ({ex.Message})";
            Held = true;
        }
        catch (SqliteException ex)
        {
            why = $"it cannot be written ({ex.Message})";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = $"it cannot be written ({ex.Message})";
        }
        return null;
    }

    /// <summary>Why the write-ahead file could not be read for a read-only start, or null.</summary>
    private string? WalUnread { get; set; }

    /// <summary>True when another running game holds the files.</summary>
    public bool Held { get; private set; }

    /// <summary>Starts from what the database and the journal hold, read without writing either,
    /// and keeps this run's changes in memory.</summary>
    private void StartReadOnly(string why)
    {
        InMemory = true;
        ReadOnlyReason = why;
        string start = ReadSaved();
        string line = $"Preferences database '{Path}': {why}; this run starts from {start} and keeps its changes in memory only.";
        if (Held) AppLog.Error(line);
        else Profile.LogUnwritable(line);
        ProfileNotice.Report(Held
            ? "Another game is running on this profile: progress is not saved"
            : "The profile cannot be written: progress is not saved");
    }

    /// <summary>A copy of the database with the journal's changes on top. The journal is read
    /// before and after the copy: when its start changed in between, the other game committed and
    /// emptied it meanwhile, and the copy is taken again.</summary>
    /// <returns>What the run starts from, for the log line.</returns>
    private string ReadSaved()
    {
        string journalPath = Path + ".journal";
        for (int attempt = 0; ; attempt++)
        {
            byte[]? before = PreferencesJournal.ReadBytes(journalPath);
            var values = ReadDatabaseCopy(out string? unread);
            byte[]? after = PreferencesJournal.ReadBytes(journalPath);
            bool settled = before == null || (after != null && after.AsSpan().StartsWith(before));
            if (!settled && attempt < 3) continue;
            _values.Clear();
            foreach (var kv in values) _values[kv.Key] = kv.Value;
            var journaled = PreferencesJournal.ReadOnly(journalPath);
            foreach (var c in journaled) Remember(c);
            if (unread == null)
                return WalUnread == null ? "the saved values" : $"the saved values but the write-ahead file's latest ones (it cannot be read: {WalUnread})";
            return journaled.Count > 0
                ? $"the journal's {journaled.Count} changes alone (the database cannot be read: {unread})"
                : $"defaults (the database cannot be read: {unread})";
        }
    }

    /// <summary>The values of a private copy of the database and its write-ahead file (another
    /// game's exclusive lock keeps SQLite itself out of the file); none when it cannot be read.</summary>
    private Dictionary<string, Entry> ReadDatabaseCopy(out string? unread)
    {
        unread = null;
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(Path))
        {
            if (System.IO.Directory.Exists(Path)) unread = "it is a folder";
            else if (new FileInfo(Path).LinkTarget != null) unread = "it cannot be opened";
            return values;
        }
        string? dir = null;
        try
        {
            dir = System.IO.Directory.CreateTempSubdirectory("gleam-bench-prefs-").FullName;
            string copy = System.IO.Path.Combine(dir, "prefs.db");
            File.Copy(Path, copy);
            string wal = Path + "-wal";
            if (System.IO.Directory.Exists(wal) || (!File.Exists(wal) && new FileInfo(wal).LinkTarget != null)) WalUnread = "it is not a file";
            try { if (File.Exists(wal)) File.Copy(wal, copy + "-wal"); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                WalUnread = ex.Message;
            }
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString());
            db.Open();
            LoadAll(db, values);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            unread = ex.Message;
            values.Clear();
        }
        finally
        {
            try { if (dir != null) System.IO.Directory.Delete(dir, true); } catch (IOException) { }
        }
        return values;
    }

    private static SqliteConnection Open(string path)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 1 }.ToString());
        try
        {
            db.Open();
            // The game holds the database alone: an exclusive lock spares the lock calls of every
            // write. A write is in the log before it returns, so a killed process loses nothing.
            SqliteFiles.Exec(db, "PRAGMA locking_mode=EXCLUSIVE");
            SqliteFiles.Exec(db, "PRAGMA journal_mode=WAL");
            SqliteFiles.Exec(db, "PRAGMA synchronous=NORMAL");
            SqliteFiles.Exec(db, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT)");
            SqliteFiles.CheckIntegrity(db);
            SqliteFiles.Exec(db, "SELECT count(*) FROM prefs");
            SqliteFiles.ProbeWritable(db);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private SqliteCommand Prepare(string sql)
    {
        var c = _db!.CreateCommand();
        c.CommandText = sql;
        return c;
    }

    private bool TryRead(string key, out int kind, out long i, out double f, out string? s)
    {
        lock (_lock)
        {
            if (!_values.TryGetValue(key, out var e))
            {
                kind = -1; i = 0; f = 0; s = null;
                return false;
            }
            (kind, i, f, s) = (e.Kind, e.I, e.F, e.S);
            return true;
        }
    }

    // Sets are rare enough that tiered compilation would leave them unoptimised for a long time.
    private void Write(string key, int kind, long i, double f, string? s)
    {
        ArgumentNullException.ThrowIfNull(key);
        var op = kind switch { KindInt => PreferencesJournal.Op.SetInt, KindFloat => PreferencesJournal.Op.SetFloat, _ => PreferencesJournal.Op.SetString };
        Change(new PreferencesJournal.Change(op, key, i, f, s));
    }

    /// <summary>Journals a change, applies it in memory and queues it for the database.</summary>
    private void Change(in PreferencesJournal.Change c)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            if (_journal == null)
            {
                Remember(c);
                return;
            }
            if (!_journalFailing)
            {
                try
                {
                    _journal.Append(c);
                }
                catch (IOException ex)
                {
                    _journalFailing = true;
                    AppLog.Error($"Preferences journal '{_journal.Path}' cannot be written ({ex.Message}); changes are kept in memory until the database takes them, and a crash before then loses them.");
                }
            }
            Remember(c);
            _writer!.Enqueue(c);
        }
    }

    private void Remember(in PreferencesJournal.Change c)
    {
        switch (c.Op)
        {
            case PreferencesJournal.Op.SetInt: _values[c.Key] = new Entry(KindInt, c.I, 0, null); break;
            case PreferencesJournal.Op.SetFloat: _values[c.Key] = new Entry(KindFloat, 0, c.F, null); break;
            case PreferencesJournal.Op.SetString: _values[c.Key] = new Entry(KindString, 0, 0, c.S ?? ""); break;
            case PreferencesJournal.Op.Delete: _values.Remove(c.Key); break;
            case PreferencesJournal.Op.DeleteAll: _values.Clear(); break;
        }
    }

    /// <summary>The writer's batch: the changes set since its last round, in one transaction. The
    /// journal is emptied once the database holds everything in it; when the database refuses,
    /// the journal keeps the changes (also for the next start, should the store close first).</summary>
    private void WriteToDatabase(List<PreferencesJournal.Change> changes)
    {
        ApplyToDatabase(changes);
        lock (_lock)
        {
            // Changes are queued under this lock as they are journaled: none waits, so the journal
            // holds nothing the database lacks.
            if (_writer!.QueueEmpty) ClearJournal();
        }
    }

    /// <summary>Empties the journal once the database holds everything in it (called under the lock
    /// or before the writer starts); a journal that had stopped taking changes takes them again.</summary>
    private void ClearJournal()
    {
        try
        {
            _journal!.Clear();
            if (_journalFailing) AppLog.Log($"Preferences journal '{_journal.Path}' takes changes again.");
            _journalFailing = false;
        }
        catch (IOException ex)
        {
            AppLog.Error($"Preferences journal '{_journal!.Path}' cannot be emptied ({ex.Message}); its changes are replayed at the next start.");
        }
    }

    /// <summary>Writes <paramref name="changes"/> in one transaction; throws when the database refuses it.</summary>
    private void ApplyToDatabase(List<PreferencesJournal.Change> changes)
    {
        lock (_dbLock)
        {
            var db = _db!;
            var set = _set!;
            var delete = _delete!;
            try
            {
                using var tx = db.BeginTransaction();
                set.Transaction = tx;
                delete.Transaction = tx;
                foreach (var c in changes)
                {
                    switch (c.Op)
                    {
                        case PreferencesJournal.Op.Delete:
                            delete.Parameters[0].Value = c.Key;
                            delete.ExecuteNonQuery();
                            break;
                        case PreferencesJournal.Op.DeleteAll:
                            using (var all = db.CreateCommand())
                            {
                                all.Transaction = tx;
                                all.CommandText = "DELETE FROM prefs";
                                all.ExecuteNonQuery();
                            }
                            break;
                        default:
                            int kind = c.Op switch { PreferencesJournal.Op.SetInt => KindInt, PreferencesJournal.Op.SetFloat => KindFloat, _ => KindString };
                            set.Parameters[0].Value = c.Key;
                            set.Parameters[1].Value = kind;
                            set.Parameters[2].Value = c.I;
                            set.Parameters[3].Value = c.F;
                            set.Parameters[4].Value = (object?)c.S ?? DBNull.Value;
                            set.ExecuteNonQuery();
                            break;
                    }
                }
                tx.Commit();
            }
            finally
            {
                set.Transaction = null;
                delete.Transaction = null;
            }
        }
    }

    /// <summary>Waits until the database holds every change made so far (tests, and shutdown);
    /// false when the database refused them (they stay in the journal) or the time ran out.</summary>
    public bool Flush(TimeSpan? timeout = null) => _writer?.Flush(timeout ?? TimeSpan.FromSeconds(30)) ?? true;

    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, out int kind, out long i, out _, out _) && kind == KindInt ? (int)i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryRead(key, out int kind, out _, out double f, out _) && kind == KindFloat ? (float)f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryRead(key, out int kind, out _, out _, out string? s) && kind == KindString ? s ?? "" : defaultValue;

    public void SetInt(string key, int value) => Write(key, KindInt, value, 0, null);

    public void SetFloat(string key, float value) => Write(key, KindFloat, 0, value, null);

    public void SetString(string key, string value) => Write(key, KindString, 0, 0, value ?? "");

    public bool HasKey(string key) => TryRead(key, out _, out _, out _, out _);

    public void DeleteKey(string key) => Change(new PreferencesJournal.Change(PreferencesJournal.Op.Delete, key, 0, 0, null));

    public void DeleteAll() => Change(new PreferencesJournal.Change(PreferencesJournal.Op.DeleteAll, "", 0, 0, null));

    public void Dispose()
    {
        lock (_lock)
        {
            if (_stopping) return;
            _stopping = true;
        }
        // What is queued is written first; on a refusing disk the journal keeps it for the next start.
        _writer?.Dispose();
        lock (_dbLock)
        {
            _journal?.Dispose();
            _set?.Dispose();
            _delete?.Dispose();
            _db?.Dispose();
        }
    }
}
