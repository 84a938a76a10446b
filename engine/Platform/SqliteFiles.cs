using Microsoft.Data.Sqlite;

namespace Engine.Platform;

/// <summary>What the profile's SQLite stores share: telling damage from a file that is only in
/// use, and moving a damaged database (with its log files) aside.</summary>
public static class SqliteFiles
{
    /// <summary>The file is not a database or is corrupt; a busy or locked file is not damage.</summary>
    public static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode is 11 or 26;

    /// <summary>Moves the database and its -wal and -shm files to "PATH.damaged-TIME"; returns that path.</summary>
    public static string MoveAside(string path)
    {
        string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
        return aside;
    }

    /// <summary>SQLite's code for a full disk.</summary>
    public const int FullDisk = 13;

    /// <summary>Throws a damage error (code 11) when the database fails its quick check.</summary>
    public static void CheckIntegrity(SqliteConnection db)
    {
        using var check = db.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        string? verdict = check.ExecuteScalar() as string;
        if (verdict != "ok") throw new SqliteException($"integrity check: {verdict}", 11);
    }

    /// <summary>Makes a database that opens but refuses writes (a read-only file, or its folder is)
    /// show it now rather than at the first write. A full disk is no read-only file, so it passes:
    /// the store's writer retries or drops as it does for any refused write.</summary>
    public static void ProbeWritable(SqliteConnection db)
    {
        try
        {
            Exec(db, "PRAGMA user_version=1");
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == FullDisk)
        {
        }
    }

    public static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }
}
