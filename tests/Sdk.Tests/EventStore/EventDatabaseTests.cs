/*
 * Checks the event store end to end: EventDatabase queues records and saves them in batches in the
 * background, and EventReader reads the file back. Tests that need exact contents flush first or
 * read through the store, because Record returns before anything has to be on disk. The later
 * tests damage, lock, share or fill the storage and check which records survive and how many log
 * lines result. Log handlers are detached in finally blocks, as AppLog is shared by the whole
 * process.
 */
using Engine.Tests.Platform;
using Sdk.EventStore;
using Xunit.Abstractions;

namespace Sdk.Tests.EventStore;

[Collection("Static state")]
public sealed class EventDatabaseTests(ITestOutputHelper output)
{
    [Fact]
    public void Records_come_back_in_order_with_their_types()
    {
        using var f = new StoreFixture();
        // Covers each parameter type, a text with quotes that must come back escaped when printed,
        // and a null text that must stay null.
        f.Store.Record("firebase", RecordKind.Event, "LevelComplete",
        [
            EventParameter.Text("TriggerAction", "Menu/\"Play\""),
            EventParameter.Integer("LevelIndex", 7),
            EventParameter.Float("Value", 2.5),
            EventParameter.Boolean("flag", true),
            EventParameter.Text("cleared", null),
        ]);
        f.Store.Record("firebase", RecordKind.UserProperty, "WG_count_INT", [EventParameter.Text("value", "3")]);
        f.Store.Record("facebook", RecordKind.Setting, "activate_app");

        var all = f.Read();

        Assert.Equal(["LevelComplete", "WG_count_INT", "activate_app"], all.Select(e => e.Name));
        Assert.Equal([RecordKind.Event, RecordKind.UserProperty, RecordKind.Setting], all.Select(e => e.Kind));
        var first = all[0];
        Assert.Equal("firebase", first.Service);
        Assert.Equal(
            ["TriggerAction=\"Menu/\\\"Play\\\"\"", "LevelIndex=7", "Value=2.5", "flag=true", "cleared=null"],
            first.Parameters.Select(p => p.ToString()));
        Assert.Equal(ParameterType.Integer, first.Parameters[1].Type);
        Assert.Empty(all[2].Parameters);
        // Ids grow in recording order, which gives readers a stable order.
        Assert.True(all[0].Id < all[1].Id);
    }

    [Theory]
    [InlineData(null, null, "a1 b1 a2 b2 a3")]
    [InlineData("a", null, "a1 a2 a3")]
    [InlineData("a", 2, "a2 a3")]
    [InlineData(null, 1, "a3")]
    [InlineData(null, 0, "")]
    [InlineData("c", null, "")]
    public void Reads_filter_by_service_and_keep_the_newest_last(string? service, int? last, string expected)
    {
        using var f = new StoreFixture();
        foreach (var (s, n) in new[] { ("a", "a1"), ("b", "b1"), ("a", "a2"), ("b", "b2"), ("a", "a3") })
            f.Store.Record(s, RecordKind.Event, n, [EventParameter.Text("name", n)]);

        // The service filter applies before the limit: the newest two overall are b2 and a3, yet
        // asking for two of "a" gives a2 and a3. The limit picks the newest, but the result still
        // runs oldest first.
        var read = f.Store.Read(service, last);

        Assert.Equal(expected, string.Join(' ', read.Select(e => e.Name)));
        // Each parameter repeats its record's name, so a parameter attached to the wrong record is
        // caught.
        Assert.All(read, e => Assert.Equal(e.Name, e.Parameters.Single().TextValue));
    }

    [Fact]
    public void Records_from_many_threads_are_all_saved_in_batches()
    {
        using var f = new StoreFixture();
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 500; i++)
                f.Store.Record("t" + t, RecordKind.Event, "e" + i, [EventParameter.Integer("i", i)]);
        });

        // Flush waits for the queue to empty and returns false if time runs out, so its result
        // must be checked before the file is read.
        Assert.True(f.Store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, f.Store.Pending);
        var all = EventReader.Read(f.Store.Path);
        Assert.Equal(4000, all.Count);
        // Order is promised only within one thread. Each thread has its own service name, so its
        // 500 records can be checked alone, however the eight were interleaved.
        for (int t = 0; t < 8; t++)
            Assert.Equal(Enumerable.Range(0, 500), all.Where(e => e.Service == "t" + t).Select(e => (int)e.Parameters[0].IntegerValue));
    }

    [Fact]
    public void Records_reach_the_file_without_a_flush()
    {
        using var f = new StoreFixture();
        f.Store.Record("firebase", RecordKind.Event, "unflushed");

        // Read straight from the file, as another process would; the writer saves on its own.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (EventReader.Read(f.Store.Path).Count == 0 && DateTime.UtcNow < until) Thread.Sleep(5);

        // If the deadline passed with nothing saved, the loop simply ends and this assertion
        // reports it.
        Assert.Equal("unflushed", Assert.Single(EventReader.Read(f.Store.Path)).Name);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_a_new_store_begins()
    {
        string dir = Directory.CreateTempSubdirectory("events-damaged-").FullName;
        string path = Path.Combine(dir, "events.db");
        File.WriteAllText(path, "this is not a database, only some text that is long enough to be read as a header");
        try
        {
            // The inner scope closes the store before the folder is listed and deleted.
            using (var store = new EventDatabase(path))
            {
                store.Record("firebase", RecordKind.Event, "after");
                Assert.Equal("after", store.Read().Single().Name);
            }
            // The damaged file is kept under a new name, so its contents can still be examined.
            Assert.Single(Directory.GetFiles(dir, "events.db.damaged-*"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_profile_without_room_for_a_store_drops_records_with_one_error()
    {
        string before = Engine.Platform.Profile.Directory;
        // A plain file stands where the profile folder should be, so no database can be created
        // below it.
        string notAFolder = Path.GetTempFileName();
        var errors = new List<string>();
        Engine.Platform.LogMessageHandler onLog = (message, _, type) => { if (type == Engine.Platform.LogType.Error) errors.Add(message); };
        Engine.Platform.AppLog.MessageLogged += onLog;
        try
        {
            new StoreFixture().Dispose();
            Engine.Platform.Profile.Directory = notAFolder;

            // Asked for only after the profile directory has changed, so that it opens against the
            // unusable path.
            var store = EventDatabase.Current;
            store.Record("firebase", RecordKind.Event, "lost");

            // Recording and reading do not throw here; the record is gone and the one log error is
            // the only trace.
            Assert.Empty(store.Read());
            Assert.Single(errors, e => e.Contains("cannot be opened", StringComparison.Ordinal));
            store.Dispose();
        }
        finally
        {
            Engine.Platform.AppLog.MessageLogged -= onLog;
            Engine.Platform.Profile.Directory = before;
            File.Delete(notAFolder);
        }
    }

    /// <summary>
    /// The random folder name means that neither the file nor its folder exists.
    /// </summary>
    [Fact]
    public void A_missing_file_reads_as_empty() =>
        Assert.Empty(EventReader.Read(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "events.db")));

    /// <summary>Two writers on one store, as two games on one profile are: each opened while the
    /// other had saved nothing yet, so numbering records from a count read at open would collide.</summary>
    [Fact]
    public void Two_writers_on_one_store_both_keep_every_record()
    {
        using var f = new StoreFixture();
        var errors = new List<string>();
        // The handler locks the list because errors may be logged from a store's background
        // thread.
        Engine.Platform.LogMessageHandler h = (m, _, t) => { if (t == Engine.Platform.LogType.Error) lock (errors) errors.Add(m); };
        Engine.Platform.AppLog.MessageLogged += h;
        try
        {
            using var other = new EventDatabase(f.Store.Path);
            for (int i = 0; i < 50; i++)
            {
                f.Store.Record("firebase", RecordKind.Event, $"first{i}", [EventParameter.Integer("i", i)]);
                other.Record("facebook", RecordKind.Event, $"second{i}", [EventParameter.Integer("i", i)]);
                // Flushing at 0, 10, 20, 30 and 40 makes the two stores take turns saving, so each
                // must number its records after rows the other has added.
                if (i % 10 == 0) { Assert.True(f.Store.Flush()); Assert.True(other.Flush()); }
            }
            // The other store has its own queue, so its records after number 40 need their own
            // flush before the file is read.
            Assert.True(other.Flush());
        }
        finally
        {
            Engine.Platform.AppLog.MessageLogged -= h;
        }
        var all = f.Read();
        Assert.Empty(errors);
        Assert.Equal(100, all.Count);
        Assert.Equal(100, all.Select(e => e.Id).Distinct().Count());
        // Compares last digits, for example "second37" with 37, to show that parameters stayed
        // with their own event when both writers added rows.
        Assert.All(all, e => Assert.Equal(e.Name[^1..], e.Parameters.Single().IntegerValue.ToString(System.Globalization.CultureInfo.InvariantCulture)[^1..]));
    }

    /// <summary>A store the run cannot write fails at open, where the profile's store is then
    /// replaced by one that records nothing with one line in the log, instead of refusing every batch.</summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_store_is_refused_at_open_and_left_as_it_is()
    {
        string dir = System.IO.Directory.CreateTempSubdirectory("events-ro-").FullName;
        string path = Path.Combine(dir, "events.db");
        try
        {
            using (var store = new EventDatabase(path))
            {
                store.Record("firebase", RecordKind.Event, "kept");
                Assert.True(store.Flush());
            }
            // Disposed connections can linger in the pool and keep the file open; clearing it
            // makes the next open start afresh.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in System.IO.Directory.GetFiles(dir)) Engine.Tests.Platform.DamagedProfileFiles.MakeReadOnly(f);
            Engine.Tests.Platform.DamagedProfileFiles.MakeReadOnly(dir);
            var before = Engine.Tests.Platform.DamagedProfileFiles.Snapshot(dir);
            Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => new EventDatabase(path));
            // The refused open must leave the folder exactly as it was, with no file added or
            // changed.
            Assert.Equal(before, Engine.Tests.Platform.DamagedProfileFiles.Snapshot(dir));
        }
        finally
        {
            // Write access has to be restored first, or the folder could not be deleted.
            Engine.Tests.Platform.DamagedProfileFiles.Release(dir);
            System.IO.Directory.Delete(dir, true);
        }
    }

    /// <summary>A store on a disk that runs out of room drops what it cannot save, says so once
    /// for the whole run of refused batches and once more when it saves again, and keeps going.</summary>
    [Fact]
    public void A_full_disk_drops_batches_with_one_error_and_saving_resumes_when_there_is_room()
    {
        using var disk = SmallDisk.TryMount(1024 * 1024, out string why);
        // Where no small disk can be mounted, the test prints the reason and passes without
        // checking anything.
        if (disk == null) { output.WriteLine($"not run here: {why}"); return; }
        var lines = new List<(Engine.Platform.LogType Type, string Message)>();
        // Keeps both errors and plain log lines of the store, since the refusal and the recovery
        // are logged at different levels.
        Engine.Platform.LogMessageHandler h = (m, _, t) => { if (m.StartsWith("Event store", StringComparison.Ordinal)) lock (lines) lines.Add((t, m)); };
        Engine.Platform.AppLog.MessageLogged += h;
        try
        {
            using var store = new EventDatabase(Path.Combine(disk.Dir, "events.db"));
            store.Record("firebase", RecordKind.Event, "before");
            Assert.True(store.Flush());

            disk.Fill();
            string filler = new('x', 500);
            // A flush after each round forces at least three separate refused batches, which must
            // still share one error line.
            for (int round = 0; round < 3; round++)
            {
                for (int i = 0; i < 200; i++) store.Record("firebase", RecordKind.Event, "lost", [EventParameter.Text("filler", filler)]);
                // Flush succeeds although records are being dropped: it reports that the queue was
                // worked through, not that everything was saved.
                Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            }
            Assert.Equal(0, store.Pending);

            disk.FreeAll();
            store.Record("firebase", RecordKind.Event, "after");
            Assert.True(store.Flush());

            // Some "lost" records may still have fitted into the space left in the file, so they
            // are filtered out and only the records around them are checked.
            Assert.Equal(["before", "after"], EventReader.Read(store.Path).Select(e => e.Name).Where(n => n != "lost"));
        }
        finally
        {
            Engine.Platform.AppLog.MessageLogged -= h;
        }
        lock (lines)
        {
            var error = Assert.Single(lines, l => l.Type == Engine.Platform.LogType.Error);
            Assert.Contains("they are dropped until the store takes them again", error.Message, StringComparison.Ordinal);
            var resumed = Assert.Single(lines, l => l.Type == Engine.Platform.LogType.Log);
            // The number dropped depends on how much still fitted, so the pattern accepts any
            // count.
            Assert.Matches(@"saving again, after \d+ events were dropped\.$", resumed.Message);
        }
    }
}
