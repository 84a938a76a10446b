/*
 * Base class whose constructor and Dispose run around each test case, as xUnit creates a new
 * instance for every one. The fixed random seed and invariant culture make results repeatable.
 */
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Flow;

namespace Game.Tests;

/// <summary>A fresh headless world with its own preferences store and clean game statics.</summary>
public abstract class GameTest : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("game-").FullName;
    private readonly PreferencesStore store;

    protected GameTest()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        AppLog.EchoToStandardError = false;
        store = new PreferencesStore(Path.Combine(dir, "prefs.db"));
        Prefs.Use(store);
        GameStatics.Reset();
        Rng.Seed(1234);
        Application.ResetForTests();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        GameStatics.Reset();
        store.Dispose();
        // Pooled connections can keep the database file open after the store is disposed, which
        // may block the deletion below. A directory that still can't be deleted is left behind.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
