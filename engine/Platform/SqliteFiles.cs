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

    public static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }
}
