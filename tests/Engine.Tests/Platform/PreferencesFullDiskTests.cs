/*
 * Runs the preferences store on a small mounted disk that is filled and freed at chosen moments,
 * and checks Flush, WritesFailing, the error log and the values read back. The tests differ in
 * what meets the full disk: the database alone, the journal as well, the replay at opening, or a
 * process that is then killed. Each one ends by freeing the disk and reading the values from a
 * newly opened store. Where no disk can be mounted, a test writes the reason to its output and
 * returns early.
 */
using Engine.Platform;
using Xunit.Abstractions;

namespace Engine.Tests.Platform;

/// <summary>The preferences store on a real file system that runs out of room: nothing a set
/// returned from is lost, the refusal is logged once, and the write goes through once there is
/// room again.</summary>
[Collection("Static state")]
public sealed class PreferencesFullDiskTests(ITestOutputHelper output)
{
    /// <summary>
    /// 1,048,576 bytes are 256 of the 4096-byte pages that SmallDisk writes as filler, so filling
    /// takes few writes.
    /// </summary>
    private const int DiskBytes = 1024 * 1024;

    /// <summary>
    /// Hands the handler back so that the caller can unsubscribe it in a finally block; the log
    /// event is static and would otherwise keep adding to this list during later tests. The lock
    /// guards against messages logged from several threads at once.
    /// </summary>
    private static List<string> CaptureErrors(out LogMessageHandler handler)
    {
        var errors = new List<string>();
        handler = (m, _, t) => { if (t == LogType.Error) lock (errors) errors.Add(m); };
        AppLog.MessageLogged += handler;
        return errors;
    }

    [Fact]
    public void SetsMadeWhileTheDatabaseIsRefusedReachItOnceThereIsRoom()
    {
        using var disk = SmallDisk.TryMount(DiskBytes, out string why);
        if (disk == null) { output.WriteLine($"not run here: {why}"); return; }
        string path = Path.Combine(disk.Dir, "prefs.db");
        var errors = CaptureErrors(out var handler);
        try
        {
            var store = new PreferencesStore(path);
            store.SetInt("before", 1);
            Assert.True(store.Flush());

            disk.Fill();
            disk.FreeOnePage(); // room for the journal, none for the database's write-ahead file
            for (int i = 0; i < 100; i++) store.SetInt($"k{i}", i);
            // The sets above returned normally, yet Flush must report that they have not reached
            // the database.
            Assert.False(store.Flush(TimeSpan.FromSeconds(10)));
            Assert.True(store.WritesFailing);
            Thread.Sleep(600); // a few refused retries
            // Fails on a second message as well as on none, so the retries during the pause must
            // have stayed quiet.
            Assert.Single(errors, e => e.Contains("could not be written", StringComparison.Ordinal));

            disk.FreeAll();
            store.SetInt("after", 2);
            Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
            Assert.False(store.WritesFailing);
            // Closed before the reopening below, because a store opened on a file that another one
            // holds keeps to memory.
            store.Dispose();
        }
        finally
        {
            AppLog.MessageLogged -= handler;
        }
        using var reopened = new PreferencesStore(path);
        // The default of -1 tells a lost key from k0, whose saved value is 0.
        for (int i = 0; i < 100; i++) Assert.Equal(i, reopened.GetInt($"k{i}", -1));
        Assert.Equal(2, reopened.GetInt("after"));
        // An empty journal shows that nothing is still waiting for the database. Length throws for
        // a missing file, so the journal must also still exist.
        Assert.Equal(0, new FileInfo(path + ".journal").Length);
    }

    [Fact]
    public void SetsMadeWhenNeitherTheJournalNorTheDatabaseHasRoomAreKeptAndWrittenLater()
    {
        using var disk = SmallDisk.TryMount(DiskBytes, out string why);
        if (disk == null) { output.WriteLine($"not run here: {why}"); return; }
        string path = Path.Combine(disk.Dir, "prefs.db");
        var errors = CaptureErrors(out var handler);
        try
        {
            using (var store = new PreferencesStore(path))
            {
                store.SetInt("before", 1);
                Assert.True(store.Flush());
                disk.Fill();
                // Fifty texts of 300 letters come to 15,000 letters, more than three pages, so
                // they cannot slip into the unused end of a page the journal already has.
                for (int i = 0; i < 50; i++) store.SetString($"s{i}", new string('x', 300));
                // Neither file had room for this text, so the read has to be answered from memory.
                Assert.Equal(new string('x', 300), store.GetString("s49"));
                Assert.False(store.Flush(TimeSpan.FromSeconds(10)));
                Assert.Single(errors, e => e.StartsWith("Preferences journal", StringComparison.Ordinal));
                disk.FreeAll();
                Assert.True(store.Flush(TimeSpan.FromSeconds(20)));
                // No Flush follows, so closing the store must be enough to save this value.
                store.SetInt("journaled again", 3);
            }
        }
        finally
        {
            AppLog.MessageLogged -= handler;
        }
        using var reopened = new PreferencesStore(path);
        Assert.Equal(new string('x', 300), reopened.GetString("s0"));
        Assert.Equal(new string('x', 300), reopened.GetString("s49"));
        Assert.Equal(3, reopened.GetInt("journaled again"));
    }

    [Fact]
    public void AJournalThatCannotBeReplayedOnAFullDiskIsKeptForTheNextStart()
    {
        using var disk = SmallDisk.TryMount(DiskBytes, out string why);
        if (disk == null) { output.WriteLine($"not run here: {why}"); return; }
        string path = Path.Combine(disk.Dir, "prefs.db");
        using (var store = new PreferencesStore(path)) store.SetInt("before", 1);
        // What a killed game leaves behind: changes in the journal the database never took.
        using (var journal = new PreferencesJournal(path + ".journal"))
            for (int i = 0; i < 300; i++)
                journal.Append(new PreferencesJournal.Change(PreferencesJournal.Op.SetString, $"j{i}", 0, 0, new string('y', 200)));
        // The baseline for the check after the failed replay. The 300 texts of 200 letters hold
        // 60,000 letters, so a journal that was emptied is easily told from one that was kept.
        long journaled = new FileInfo(path + ".journal").Length;

        disk.Fill();
        using (var full = new PreferencesStore(path))
        {
            // j299 is the last record, so reading it shows that the whole journal was taken into
            // memory although the database refused it.
            Assert.Equal(new string('y', 200), full.GetString("j299"));
            Assert.True(full.WritesFailing);
        }
        // Checked after the store is closed, so neither opening nor disposing may shorten the
        // journal. Growth is allowed.
        Assert.True(new FileInfo(path + ".journal").Length >= journaled);

        disk.FreeAll();
        using (var roomy = new PreferencesStore(path))
        {
            // There is no Flush before these checks: opening alone must replay the journal into
            // the database and empty it.
            Assert.False(roomy.WritesFailing);
            Assert.Equal(0, new FileInfo(path + ".journal").Length);
        }
        using var reopened = new PreferencesStore(path);
        for (int i = 0; i < 300; i++) Assert.Equal(new string('y', 200), reopened.GetString($"j{i}"));
        Assert.Equal(1, reopened.GetInt("before"));
    }

    /// <summary>A game killed while the database refuses its writes, then started again on the
    /// still-full disk, then once more with room: the second start must not throw away the
    /// journal it could not replay.</summary>
    [Fact]
    public void AGameKilledOnAFullDiskLosesNothingAcrossAStartThatCannotReplay()
    {
        using var disk = SmallDisk.TryMount(DiskBytes, out string why);
        if (disk == null) { output.WriteLine($"not run here: {why}"); return; }
        string path = Path.Combine(disk.Dir, "prefs.db");
        using (var store = new PreferencesStore(path)) store.SetInt("before", 1);
        disk.Fill();
        for (int i = 0; i < 8; i++) disk.FreeOnePage(); // room for the journal's records, too little for the database

        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll"));
        psi.ArgumentList.Add(path);
        psi.ArgumentList.Add("200");
        using (var writer = System.Diagnostics.Process.Start(psi)!)
        {
            writer.ErrorDataReceived += (_, e) => { if (e.Data != null) output.WriteLine("writer: " + e.Data); };
            // Error output is drained in the background; a full pipe would block the writer while
            // this test waits for its standard output.
            writer.BeginErrorReadLine();
            string? line;
            // A null line means that the writer ended early. The loop then stops and the assert
            // below fails instead of waiting for a "done" that cannot come.
            do line = writer.StandardOutput.ReadLine();
            while (line != null && line != "done");
            Assert.Equal("done", line);
            // Killed rather than left to end, so the writer gets no chance to close its store.
            // Waiting for the exit makes sure that its files are released before the next store
            // opens them.
            writer.Kill();
            writer.WaitForExit();
        }

        disk.Fill(); // what room the writer left is taken too
        using (var stillFull = new PreferencesStore(path))
        {
            // k199 is the last of the 200 keys, and the full database could not take it, so it
            // must come from the journal.
            Assert.Equal(199, stillFull.GetInt("k199", -1));
            Assert.True(stillFull.WritesFailing);
        }
        disk.FreeAll();
        using var roomy = new PreferencesStore(path);
        for (int i = 0; i < 200; i++) Assert.Equal(i, roomy.GetInt($"k{i}", -1));
        Assert.Equal(1, roomy.GetInt("before"));
    }
}
