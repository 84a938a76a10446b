using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>Text keys to integers, floats and texts in a SQLite database. Every set is written
/// through at once, so a crash loses nothing that was set. A damaged file is moved aside and
/// the store starts empty.</summary>
public sealed class PreferencesStore : IDisposable
{
    private const int KindInt = 0, KindFloat = 1, KindString = 2;
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _set;
    private readonly SqliteCommand _delete;
    private readonly object _lock = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);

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
    }

    /// <summary>This process is the database's only user, so every value is read once at open
    /// and answered from memory; every set is written to the database before it returns.</summary>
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
        catch (SqliteException ex) when (ex.SqliteErrorCode is 26 or 11)
        {
            string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
            AppLog.Error($"Preferences database '{path}' is damaged ({ex.Message}); moved to '{aside}', starting from defaults.");
            SqliteConnection.ClearAllPools();
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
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
            Exec(db, "PRAGMA locking_mode=EXCLUSIVE");
            Exec(db, "PRAGMA journal_mode=WAL");
            Exec(db, "PRAGMA synchronous=NORMAL");
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT)");
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            string? verdict = check.ExecuteScalar() as string;
            if (verdict != "ok") throw new SqliteException($"integrity check: {verdict}", 11);
            Exec(db, "SELECT count(*) FROM prefs");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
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

    private void Write(string key, int kind, long i, double f, string? s)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _set.Parameters[0].Value = key;
            _set.Parameters[1].Value = kind;
            _set.Parameters[2].Value = i;
            _set.Parameters[3].Value = f;
            _set.Parameters[4].Value = (object?)s ?? DBNull.Value;
            _set.ExecuteNonQuery();
            _values[key] = new Entry(kind, i, f, s);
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

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            Exec(_db, "DELETE FROM prefs");
            _values.Clear();
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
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
