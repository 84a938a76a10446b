using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Game.Flow;

namespace App.Tests;

/// <summary>A test that builds the game's main scene on the headless host: fresh preferences in a
/// throw-away folder, clean statics and seeded randomness; the scene and the folder go at the end.</summary>
public abstract class MainSceneTest : IDisposable
{
    private readonly string dir;
    private readonly PreferencesStore store;

    protected MainSceneTest(string folderPrefix, int seed)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        AppLog.EchoToStandardError = false;
        dir = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        store = new PreferencesStore(Path.Combine(dir, "prefs.db"));
        Prefs.Use(store);
        GameStatics.Reset();
        Rng.Seed(seed);
        Application.ResetForTests();
    }

    public void Dispose()
    {
        foreach (var root in World.Current.RootObjects.ToList()) root.Destroy();
        GameStatics.Reset();
        store.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
