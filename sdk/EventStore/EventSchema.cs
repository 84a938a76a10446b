using Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Sdk.EventStore;

/// <summary>The tables of the event store: one row per record, one row per parameter with its
/// type and its value in the column type that fits it.</summary>
internal static class EventSchema
{
    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS events(" +
        " id INTEGER PRIMARY KEY AUTOINCREMENT," +
        " time_ms INTEGER NOT NULL," +
        " service TEXT NOT NULL," +
        " kind TEXT NOT NULL," +
        " name TEXT NOT NULL);" +
        "CREATE TABLE IF NOT EXISTS event_parameters(" +
        " event_id INTEGER NOT NULL REFERENCES events(id) ON DELETE CASCADE," +
        " position INTEGER NOT NULL," +
        " name TEXT NOT NULL," +
        " type INTEGER NOT NULL," +
        " value," +
        " PRIMARY KEY(event_id, position));" +
        "CREATE INDEX IF NOT EXISTS events_by_service ON events(service, id);";

    public static SqliteConnection Open(string path, bool readOnly = false)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = false,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        };
        var db = new SqliteConnection(builder.ToString());
        try
        {
            db.Open();
            using var busy = db.CreateCommand();
            busy.CommandText = "PRAGMA busy_timeout=2000";
            busy.ExecuteNonQuery();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>Opens the store for writing, creating its tables; a damaged file is moved aside
    /// with an error in the log and a fresh store begins.</summary>
    public static SqliteConnection OpenOrRecover(string path)
    {
        System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        try
        {
            return OpenWritable(path);
        }
        catch (SqliteException ex) when (SqliteFiles.IsDamage(ex))
        {
            string aside = SqliteFiles.MoveAside(path);
            AppLog.Error($"Event store '{path}' is damaged ({ex.Message}); moved to '{aside}', starting a new one.");
            return OpenWritable(path);
        }
    }

    private static SqliteConnection OpenWritable(string path)
    {
        var db = Open(path);
        try
        {
            SqliteFiles.Exec(db, "PRAGMA journal_mode=WAL");
            SqliteFiles.Exec(db, "PRAGMA synchronous=NORMAL");
            SqliteFiles.Exec(db, CreateSql);
            SqliteFiles.CheckIntegrity(db);
            SqliteFiles.ProbeWritable(db);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }
}
