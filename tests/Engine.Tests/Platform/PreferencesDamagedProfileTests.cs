/*
 * Damages one file of a preferences profile at a time, or write-protects the whole folder, and
 * checks how a store opened on it behaves. Each case saves coins = 1234 through a first store,
 * closes it, applies the damage, takes a snapshot and opens a second store. The case's two
 * booleans then decide the expected reads, in-memory flag and notice. A run that cannot save must
 * leave the folder equal to the snapshot, and one that can must let a third store read the new
 * value.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>The preferences store opened on a profile where one of its files is damaged: it never
/// throws; a store it cannot write is read where it can be and kept in memory, with the files
/// left exactly as they were and a notice for the screen.</summary>
[Collection("Static state")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferencesDamagedProfileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-damage-").FullName;

    /// <summary>
    /// The notice is read from a static, and a saving case expects it to be null, so one left by an
    /// earlier test would fail it.
    /// </summary>
    public PreferencesDamagedProfileTests() => Statics.ResetAll();

    public void Dispose()
    {
        Statics.ResetAll();
        // Pooled connections can hold the database file open after its store is disposed.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        DamagedProfileFiles.Release(_dir);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>File (empty for the profile folder itself), damage, whether this run saves, and
    /// whether the saved value is still seen.</summary>
    public static TheoryData<string, Damage, bool, bool> Cases => new()
    {
        { "prefs.db", Damage.Garbage, true, false },
        { "prefs.db", Damage.ZeroBytes, true, false },
        { "prefs.db", Damage.Unopenable, false, false },
        { "prefs.db", Damage.Directory, false, false },
        { "prefs.db", Damage.ReadOnly, false, true },
        { "prefs.db.journal", Damage.Garbage, true, true },
        { "prefs.db.journal", Damage.ZeroBytes, true, true },
        { "prefs.db.journal", Damage.Unopenable, false, true },
        { "prefs.db.journal", Damage.Directory, false, true },
        { "prefs.db.journal", Damage.ReadOnly, false, true },
        { "prefs.db-wal", Damage.Garbage, true, true },
        { "prefs.db-wal", Damage.ZeroBytes, true, true },
        { "prefs.db-wal", Damage.Unopenable, false, true },
        { "prefs.db-wal", Damage.Directory, false, true },
        { "prefs.db-wal", Damage.ReadOnly, false, true },
        { "", Damage.ReadOnly, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADamagedFileNeverStopsTheStore(string file, Damage damage, bool saves, bool seesSaved)
    {
        string path = Path.Combine(_dir, "prefs.db");
        using (var seed = new PreferencesStore(path)) seed.SetInt("coins", 1234);
        string target = file.Length == 0 ? _dir : Path.Combine(_dir, file);
        // A write-protected folder still lets the files already in it be changed, so these are
        // protected as well.
        if (file.Length == 0)
            foreach (var f in Directory.GetFiles(_dir)) DamagedProfileFiles.MakeReadOnly(f);
        DamagedProfileFiles.Apply(target, damage);
        // Runs before the snapshot; a probe that gets through fails the test here, so it cannot
        // disturb the later comparison.
        if (damage == Damage.ReadOnly) AssertRefusesWrites(target);
        var before = DamagedProfileFiles.Snapshot(_dir);

        using (var store = new PreferencesStore(path))
        {
            Assert.Equal(seesSaved ? 1234 : 0, store.GetInt("coins"));
            store.SetInt("gems", 5);
            Assert.Equal(5, store.GetInt("gems"));
            Assert.Equal(!saves, store.InMemory);
            Assert.Equal(saves ? null : "The profile cannot be written: progress is not saved", ProfileNotice.Text);
            // Flush has to report success in both modes, also when the values only live in memory.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        }

        if (!saves)
        {
            Assert.Equal(before, DamagedProfileFiles.Snapshot(_dir));
            return;
        }
        using var reopened = new PreferencesStore(path);
        // The third store shares nothing with the second but the files, so 5 here proves that the
        // value was saved.
        Assert.Equal(5, reopened.GetInt("gems"));
        Assert.False(reopened.InMemory);
        if (file == "prefs.db.journal" && damage == Damage.Garbage)
            Assert.Single(Directory.GetFiles(_dir, "prefs.db.journal.damaged-*"));
    }

    /// <summary>
    /// Tries a real write, because an account such as root can write in spite of read-only
    /// permissions. The case would then fail later with a misleading message.
    /// </summary>
    private static void AssertRefusesWrites(string path)
    {
        try
        {
            if (Directory.Exists(path)) File.WriteAllText(Path.Combine(path, "probe"), "x");
            else File.AppendAllText(path, "x");
        }
        catch (UnauthorizedAccessException)
        {
            return;
        }
        Assert.Fail($"'{path}' cannot be made read-only on this machine");
    }
}
