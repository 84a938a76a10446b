using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>Text keys to integers, floats and texts in a SQLite database. Every set is written
/// through at once to the store's journal beside the database (in the operating system's hands
/// before the set returns, so a killed process loses nothing that was set) and reaches the
/// database in batches on a background thread; a journal left by a killed process is replayed
/// at the next open. Reads are answered from memory: the game is the database's only user. A
/// damaged file is moved aside and the store starts empty.</summary>
public sealed class PreferencesStore : IDisposable
{
    private const int KindInt = 0, KindFloat = 1, KindString = 2;
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _set;
    private readonly SqliteCommand _delete;
    private readonly object _lock = new();
    private readonly object _dbLock = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly PreferencesJournal? _journal;
    private List<PreferencesJournal.Change> _pending = new();

    /// <summary>How long the background writer gathers changes before writing them in one transaction.</summary>
    private const int GatherMs = 20;
    private int _flushWaiters;
    private List<PreferencesJournal.Change> _applying = new();
    private readonly Thread? _applier;
    private bool _stopping;

    /// <summary>A stored value as its kind and the three columns.</summary>
    private readonly record struct Entry(int Kind, long I, double F, string? S);

    public PreferencesStore(string path)
    {
        Path = path;
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _db = OpenChecked(path);
        _set = Prepare("INSERT INTO prefs(key, kind, ival, fval, sval) VALUES($k, $kind, $i, $f, $s) " +
                       "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ival = excluded.ival, fval = excluded.fval, sval = excluded.sval");
        _set.Parameters.Add("$k", SqliteType.Text);
        _set.Parameters.Add("$kind", SqliteType.Integer);
        _set.Parameters.Add("$i", SqliteType.Integer);
        _set.Parameters.Add("$f", SqliteType.Real);
        _set.Parameters.Add("$s", SqliteType.Text);
        _delete = Prepare("DELETE FROM prefs WHERE key = $k");
        _delete.Parameters.Add("$k", SqliteType.Text);
        LoadAll();
        if (InMemory) return;
        _journal = new PreferencesJournal(path + ".journal");
        var left = _journal.ReadAll();
        if (left.Count > 0)
        {
            foreach (var c in left) Remember(c);
            ApplyToDatabase(left);
        }
        _journal.Clear();
        _applier = new Thread(ApplyLoop) { IsBackground = true, Name = "preferences writer" };
        _applier.Start();
    }

    private void LoadAll()
    {
        using var all = _db.CreateCommand();
        all.CommandText = "SELECT key, kind, ival, fval, sval FROM prefs";
        using var r = all.ExecuteReader();
        while (r.Read())
            _values[r.GetString(0)] = new Entry(r.GetInt32(1), r.IsDBNull(2) ? 0 : r.GetInt64(2), r.IsDBNull(3) ? 0 : r.GetDouble(3), r.IsDBNull(4) ? null : r.GetString(4));
    }

    public string Path { get; }

    /// <summary>Where a damaged database was moved, when this store had to start afresh.</summary>
    public string? RecoveredFrom { get; private set; }

    private SqliteConnection OpenChecked(string path)
    {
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
        catch (SqliteException ex) when (ex.SqliteErrorCode is 5 or 6)
        {
            // Another running game holds this profile: leave its file alone and keep this
            // run's values in memory.
            AppLog.Error($"Preferences database '{path}' is in use by another running game ({ex.Message}); this run keeps its preferences in memory only.");
            InMemory = true;
            return Open(":memory:");
        }
    }

    /// <summary>True when the file was held by another process and this store lives in memory.</summary>
    public bool InMemory { get; private set; }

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
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            string? verdict = check.ExecuteScalar() as string;
            if (verdict != "ok") throw new SqliteException($"integrity check: {verdict}", 11);
            SqliteFiles.Exec(db, "SELECT count(*) FROM prefs");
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
        var c = _db.CreateCommand();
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
            _journal.Append(c);
            Remember(c);
            _pending.Add(c);
            // Only the first change after a quiet spell wakes the writer; it then gathers what follows.
            if (_pending.Count == 1) Monitor.Pulse(_lock);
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

    /// <summary>The background writer: takes what was set since its last round and writes it to
    /// the database in one transaction; the journal is emptied once the database holds it all.</summary>
    private void ApplyLoop()
    {
        while (true)
        {
            lock (_lock)
            {
                while (_pending.Count == 0 && !_stopping) Monitor.Wait(_lock);
                if (_pending.Count == 0 && _stopping) return;
                // A short gathering spell, cut short by a flush or the end.
                if (!_stopping && _flushWaiters == 0) Monitor.Wait(_lock, GatherMs);
                (_pending, _applying) = (_applying, _pending);
            }
            bool ok = ApplyToDatabase(_applying);
            lock (_lock)
            {
                _applying.Clear();
                if (ok && _pending.Count == 0) _journal!.Clear();
                Monitor.PulseAll(_lock);
            }
        }
    }

    private bool ApplyToDatabase(List<PreferencesJournal.Change> changes)
    {
        lock (_dbLock)
        {
            try
            {
                using var tx = _db.BeginTransaction();
                _set.Transaction = tx;
                _delete.Transaction = tx;
                foreach (var c in changes)
                {
                    switch (c.Op)
                    {
                        case PreferencesJournal.Op.Delete:
                            _delete.Parameters[0].Value = c.Key;
                            _delete.ExecuteNonQuery();
                            break;
                        case PreferencesJournal.Op.DeleteAll:
                            using (var all = _db.CreateCommand())
                            {
                                all.Transaction = tx;
                                all.CommandText = "DELETE FROM prefs";
                                all.ExecuteNonQuery();
                            }
                            break;
                        default:
                            int kind = c.Op switch { PreferencesJournal.Op.SetInt => KindInt, PreferencesJournal.Op.SetFloat => KindFloat, _ => KindString };
                            _set.Parameters[0].Value = c.Key;
                            _set.Parameters[1].Value = kind;
                            _set.Parameters[2].Value = c.I;
                            _set.Parameters[3].Value = c.F;
                            _set.Parameters[4].Value = (object?)c.S ?? DBNull.Value;
                            _set.ExecuteNonQuery();
                            break;
                    }
                }
                tx.Commit();
                return true;
            }
            catch (SqliteException ex)
            {
                AppLog.Error($"Preferences could not be written to '{Path}' ({ex.Message}); they stay in the journal for the next start.");
                return false;
            }
            finally
            {
                _set.Transaction = null;
                _delete.Transaction = null;
            }
        }
    }

    /// <summary>Waits until the database holds every change made so far (tests, and shutdown).</summary>
    public void Flush()
    {
        lock (_lock)
        {
            _flushWaiters++;
            Monitor.PulseAll(_lock);
            try
            {
                while (_pending.Count > 0 || _applying.Count > 0) Monitor.Wait(_lock, 50);
            }
            finally
            {
                _flushWaiters--;
            }
        }
    }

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
            Monitor.PulseAll(_lock);
        }
        _applier?.Join();
        lock (_dbLock)
        {
            _journal?.Dispose();
            _set.Dispose();
            _delete.Dispose();
            _db.Dispose();
        }
    }
}

/// <summary>The application's preferences store. Values are never cached: every read and write
/// goes to the store.</summary>
public static class Prefs
{
    private static PreferencesStore? s_store;

    public static PreferencesStore Store => s_store ??= new PreferencesStore(Profile.PathOf("prefs.db"));

    /// <summary>Uses <paramref name="store"/> from now on (the app at start, tests per case).</summary>
    public static void Use(PreferencesStore store)
    {
        if (s_store != null && s_store != store) s_store.Dispose();
        s_store = store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Every set is already written through; kept for callers that ask for a save.</summary>
    public static void Save() { }
}
