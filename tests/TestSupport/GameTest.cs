using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace TestSupport;

/// <summary>A fresh headless world with its own preferences store in a throw-away folder, every
/// layer's statics cleared and seeded randomness; the scene and the folder go at the end.</summary>
public abstract class GameTest : IDisposable
{
    private readonly string dir;
    private readonly PreferencesStore store;

    protected GameTest(string folderPrefix = "game-", int seed = 1234)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        AppLog.EchoToStandardError = false;
        dir = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        store = new PreferencesStore(Path.Combine(dir, "prefs.db"));
        Prefs.Use(store);
        Statics.ResetAll();
        Rng.Seed(seed);
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        foreach (var root in World.Current.RootObjects.ToList()) root.Destroy();
        Statics.ResetAll();
        store.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
