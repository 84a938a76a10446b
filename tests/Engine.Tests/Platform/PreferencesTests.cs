/*
 * Exercises the preferences store on an ordinary disk: typed values, a damaged database, two
 * stores on one file, a leftover journal and a writer process killed at work. xUnit creates the
 * class anew for each test, so each has its own temporary folder. Persistence is checked by
 * closing a store, or killing its process, before another opens the same path. That order matters,
 * because a store that finds the file held keeps its values in memory only.
 */
using System.Diagnostics;
using Engine.Platform;

namespace Engine.Tests.Platform;

[Collection("Static state")]
public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-").FullName;

    public void Dispose()
    {
        // Must come before the delete, since pooled connections can keep database files open after
        // their stores are closed.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ValuesRoundTripAcrossReopenWithTypedDefaults()
    {
        string path = Path.Combine(_dir, "prefs.db");
        using (var store = new PreferencesStore(path))
        {
            store.SetInt("coins", 1250);
            store.SetFloat("ltv", 0.125f);
            store.SetString("skin", "Table_3");
            // A second set of the same key must replace the first: 1300 is expected after
            // reopening, not 1250.
            store.SetInt("coins", 1300);
        }
        using var reopened = new PreferencesStore(path);
        Assert.Equal(1300, reopened.GetInt("coins"));
        // 0.125 is a power of two and exact as a float, so the comparison needs no tolerance.
        Assert.Equal(0.125f, reopened.GetFloat("ltv"));
        Assert.Equal("Table_3", reopened.GetString("skin"));
        Assert.Equal(7, reopened.GetInt("missing", 7));
        Assert.Equal(7, reopened.GetInt("skin", 7)); // a text is no integer
        // The reverse case: a stored integer is not turned into text, and the caller's default
        // comes back.
        Assert.Equal("x", reopened.GetString("coins", "x"));
        Assert.True(reopened.HasKey("ltv"));
        reopened.DeleteKey("ltv");
        Assert.False(reopened.HasKey("ltv"));
    }

    [Fact]
    public void DamagedFileIsMovedAsideAndPlayStartsFromDefaults()
    {
        string path = Path.Combine(_dir, "prefs.db");
        File.WriteAllText(path, "this is not a database, only some damaged bytes ......................................");
        var errors = new List<string>();
        LogMessageHandler h = (m, _, t) => { if (t == LogType.Error) lock (errors) errors.Add(m); };
        AppLog.MessageLogged += h;
        try
        {
            using var store = new PreferencesStore(path);
            Assert.Equal(0, store.GetInt("coins"));
            store.SetInt("coins", 5);
            Assert.Equal(5, store.GetInt("coins"));
            Assert.NotNull(store.RecoveredFrom);
            // The path must lead to an existing file, so the damaged bytes are set aside and not
            // deleted.
            Assert.True(File.Exists(store.RecoveredFrom));
        }
        finally
        {
            AppLog.MessageLogged -= h;
        }
        Assert.Contains(errors, e => e.Contains("damaged"));
    }

    [Fact]
    public void ASecondStoreOnAHeldFileKeepsItsValuesInMemoryAndLeavesTheFileAlone()
    {
        string path = Path.Combine(_dir, "prefs.db");
        using var first = new PreferencesStore(path);
        first.SetInt("coins", 10);
        using (var second = new PreferencesStore(path))
        {
            Assert.True(second.InMemory);
            // A held file must not be mistaken for a damaged one; moving it aside would take it
            // away from the first store.
            Assert.Null(second.RecoveredFrom);
            second.SetInt("coins", 99);
            Assert.Equal(99, second.GetInt("coins"));
        }
        // The 99 set in the second store must not reach the first, which still reads its own 10.
        Assert.Equal(10, first.GetInt("coins"));
        first.SetInt("gems", 3);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.db.damaged*"));
    }

    [Fact]
    public void AJournalLeftByAKilledProcessIsReplayedUpToItsLastWholeChange()
    {
        string path = Path.Combine(_dir, "prefs.db");
        using (var first = new PreferencesStore(path)) first.SetInt("coins", 1);
        // Writes records straight into the journal after the store has closed, so the database
        // still says coins = 1 while the journal says 250.
        using (var journal = new PreferencesJournal(path + ".journal"))
        {
            journal.Append(new PreferencesJournal.Change(PreferencesJournal.Op.SetInt, "coins", 250, 0, null));
            journal.Append(new PreferencesJournal.Change(PreferencesJournal.Op.SetString, "skin", 0, 0, "Table_2"));
            // Deletes a key that was never set, which the replay has to get through without
            // failing.
            journal.Append(new PreferencesJournal.Change(PreferencesJournal.Op.Delete, "gone", 0, 0, null));
        }
        // A change cut short in the middle of its write.
        File.AppendAllText(path + ".journal", "\u0020\u0000\u0000\u0000partial");
        using (var reopened = new PreferencesStore(path))
        {
            // The journal's 250 wins over the database's 1, and the cut record after the whole
            // ones does not spoil them.
            Assert.Equal(250, reopened.GetInt("coins"));
            Assert.Equal("Table_2", reopened.GetString("skin"));
            reopened.SetFloat("ltv", 0.5f);
            reopened.Flush();
            // The flush clears the whole journal, the cut record included, so the next opening has
            // nothing to replay.
            Assert.Equal(0, new FileInfo(path + ".journal").Length);
        }
        using var again = new PreferencesStore(path);
        Assert.Equal(0.5f, again.GetFloat("ltv"));
        // Read with an empty journal, so the replayed value must have been written to the database
        // and not only held in memory.
        Assert.Equal(250, again.GetInt("coins"));
    }

    [Fact]
    public void AProcessKilledMidStreamLosesNoSetThatReturned()
    {
        string path = Path.Combine(_dir, "stream.db");
        string writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(path);
        using var process = Process.Start(psi)!;
        // The highest number read from the writer. The check at the end takes a printed i as proof
        // that the set of k{i} had returned.
        int last = -1;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (last < 300 && DateTime.UtcNow < deadline)
        {
            string? line = process.StandardOutput.ReadLine();
            // The writer's output has ended, so it stopped by itself; the assert on the count then
            // fails with the number reached.
            if (line == null) break;
            last = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
        }
        // The writer may already be past the last line read here; the test demands only the keys
        // whose numbers it has seen.
        process.Kill();
        process.WaitForExit();
        Assert.True(last >= 300, $"the writer only reached {last}");
        using var store = new PreferencesStore(path);
        // With last = 300 this reads k0 to k300, 301 keys, and a lost one shows as -1.
        for (int i = 0; i <= last; i++) Assert.Equal(i, store.GetInt($"k{i}", -1));
    }
}
