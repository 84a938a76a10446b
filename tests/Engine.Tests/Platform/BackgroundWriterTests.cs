/*
 * Drives the background writer with real threads and a recording write function, Sink, which can
 * hold a write at a gate, refuse it or keep its batches. Options defaults to an interval of an
 * hour and no early wake, so a test meets only the trigger it sets up: the item count, the rhythm,
 * a flush or the end. Writes run apart from the test's own thread, so a Flush, WaitFor or Dispose
 * comes before the written items are compared.
 */
using System.Diagnostics;
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>The background writer on real threads: when it wakes, what a flush and the end wait
/// for, and what becomes of a write that throws.</summary>
public sealed class BackgroundWriterTests
{
    /// <summary>
    /// An hour outlasts the waits in these tests, so an interval or retry pause of this length does
    /// not end by itself during one.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromHours(1);
    /// <summary>
    /// Bounds waits that should succeed; a passing test returns as soon as the event happens, so a
    /// generous value costs no time.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>What the write function was handed, batch by batch.</summary>
    private sealed class Sink
    {
        /// <summary>
        /// Doubles as the monitor: Write changes the list and counts down RefuseFirst under it, and
        /// WaitFor sleeps on it until Write pulses.
        /// </summary>
        private readonly List<List<int>> _batches = new();

        /// <summary>Calls to refuse before taking batches, and whether to block until released.</summary>
        public int RefuseFirst { get; set; }

        /// <summary>
        /// Starts open, so writes pass straight through. A test resets it to hold the writer inside
        /// a write and sets it to let the write finish.
        /// </summary>
        public ManualResetEventSlim Gate { get; } = new(true);

        /// <summary>
        /// Set on entry to Write, ahead of the gate, so a test can tell that a batch was taken
        /// while that batch is still held.
        /// </summary>
        public ManualResetEventSlim Called { get; } = new(false);

        public void Write(List<int> batch)
        {
            Called.Set();
            // Waits before taking the lock; held inside it, a blocked write would also block
            // Batches and WaitFor.
            Gate.Wait();
            lock (_batches)
            {
                if (RefuseFirst > 0)
                {
                    RefuseFirst--;
                    throw new IOException("refused");
                }
                // Stores a copy, so the record does not depend on what the caller does with its
                // list afterwards.
                _batches.Add([.. batch]);
                Monitor.PulseAll(_batches);
            }
        }

        public List<List<int>> Batches
        {
            get { lock (_batches) return [.. _batches]; }
        }

        public List<int> Items => Batches.SelectMany(b => b).ToList();

        /// <summary>Waits until <paramref name="count"/> items were written, without flushing.</summary>
        public bool WaitFor(int count, TimeSpan timeout)
        {
            // The deadline is fixed once, so a pulse for a partial batch does not start the
            // timeout afresh.
            var deadline = DateTime.UtcNow + timeout;
            lock (_batches)
            {
                while (_batches.Sum(b => b.Count) < count)
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) return false;
                    // Waiting releases the lock, which lets Write add its batch. The sum is
                    // checked again after each wake because one pulse may bring too few items.
                    Monitor.Wait(_batches, left);
                }
            }
            return true;
        }
    }

    /// <param name="retry">The pause before retrying a refused write, or null to drop it.</param>
    private static BackgroundWriterOptions Options(TimeSpan? interval = null, int wakeAt = int.MaxValue, TimeSpan? retry = null) => new()
    {
        Name = "test writer",
        Interval = interval ?? Long,
        WakeAt = wakeAt,
        FirstRetry = retry,
        LastRetry = retry ?? Long,
    };

    [Fact]
    public void ABurstWakesTheWriterAndFewerItemsWaitForTheRhythm()
    {
        var sink = new Sink();
        using var writer = new BackgroundWriter<int>(Options(wakeAt: 10), sink.Write);
        // Nine items stay one below the mark of ten and the interval is an hour, so nothing may be
        // written during the sleep. The tenth item then brings out all ten together.
        for (int i = 0; i < 9; i++) writer.Enqueue(i);
        Thread.Sleep(200);
        Assert.Empty(sink.Batches);

        writer.Enqueue(9);
        Assert.True(sink.WaitFor(10, Patience));
        Assert.Equal(Enumerable.Range(0, 10), sink.Items);
    }

    [Fact]
    public void ItemsQueuedBetweenRoundsAreWrittenOnTheRhythmInBatches()
    {
        var sink = new Sink();
        using var writer = new BackgroundWriter<int>(Options(interval: TimeSpan.FromMilliseconds(30)), sink.Write);
        for (int i = 0; i < 200; i++)
        {
            writer.Enqueue(i);
            // Ten pauses of 5 ms stretch the queueing over at least about 50 ms, longer than one
            // 30 ms round.
            if (i % 20 == 19) Thread.Sleep(5);
        }
        Assert.True(sink.WaitFor(200, Patience));
        Assert.Equal(Enumerable.Range(0, 200), sink.Items);
        // Writing item by item would give 200 batches, so the upper bound shows that items are
        // gathered.
        Assert.InRange(sink.Batches.Count, 1, 60);
        // WaitFor can return while the last write call is still on its way out; the flush closes
        // that gap before Pending is read.
        Assert.True(writer.Flush(Patience));
        Assert.Equal(0, writer.Pending);
    }

    [Fact]
    public void AFlushWaitsUntilEverythingQueuedBeforeItIsWritten()
    {
        var sink = new Sink();
        // With at most 7 items a batch, 100 items need at least 15 batches (14 × 7 = 98), so a
        // flush that returned after the first batch would leave items missing.
        var options = Options() with { MaxBatch = 7 };
        using var writer = new BackgroundWriter<int>(options, batch => { Thread.Sleep(2); sink.Write(batch); });
        for (int i = 0; i < 100; i++) writer.Enqueue(i);

        Assert.True(writer.Flush(Patience));

        Assert.Equal(Enumerable.Range(0, 100), sink.Items);
        Assert.All(sink.Batches, b => Assert.InRange(b.Count, 1, 7));
        Assert.Equal(0, writer.Pending);
    }

    [Fact]
    public void AFlushGivesUpWhenTheTimeRunsOut()
    {
        var sink = new Sink();
        // The closed gate keeps the write from finishing, so the first flush has to run out of
        // time.
        sink.Gate.Reset();
        using var writer = new BackgroundWriter<int>(Options(), sink.Write);
        writer.Enqueue(1);

        Assert.False(writer.Flush(TimeSpan.FromMilliseconds(100)));
        sink.Gate.Set();
        // Giving up on a flush does not lose the item: the held write completes once the gate
        // opens, and it is recorded once.
        Assert.True(writer.Flush(Patience));
        Assert.Equal([1], sink.Items);
    }

    [Fact]
    public void DisposeWritesWhatIsQueuedAndLaterItemsAreTurnedAway()
    {
        var sink = new Sink();
        var writer = new BackgroundWriter<int>(Options(), sink.Write);
        for (int i = 0; i < 1000; i++) writer.Enqueue(i);

        // Neither the interval nor the wake mark can prompt a write here, so Dispose has to write
        // the queued items before it returns.
        writer.Dispose();

        Assert.Equal(Enumerable.Range(0, 1000), sink.Items);
        Assert.False(writer.Enqueue(1000));
    }

    /// <summary>A process that queues items and returns from its entry point without a flush or
    /// a dispose: the exit writes them.</summary>
    [Fact]
    public void TheEndOfTheProcessWritesWhatIsQueued()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("writer-exit-").FullName, "items.txt");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll"));
        psi.ArgumentList.Add("--queue-and-exit");
        psi.ArgumentList.Add(file);
        psi.ArgumentList.Add("500");
        using var process = Process.Start(psi)!;
        // Standard error is drained before the wait, since a child writing to a full pipe would
        // block and not exit. The text becomes the message if the exit code is not 0.
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "the process did not end");
        Assert.True(process.ExitCode == 0, errors);
        Assert.Equal(Enumerable.Range(0, 500).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), File.ReadAllLines(file));
    }

    /// <summary>A write that throws is reported with its exception, the thread goes on, and the
    /// refused items are dropped or kept in front of what follows.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARefusedWriteIsReportedAndTheWriterGoesOn(bool keep)
    {
        var sink = new Sink { RefuseFirst = 2 };
        var failures = new List<WriteFailure>();
        var recoveries = new List<WriteRecovery>();
        // Only a flush cuts the retry pause short, so each refusal answers the flush before it.
        using var writer = new BackgroundWriter<int>(Options(retry: keep ? Long : null), sink.Write);
        // Throwing after recording also tests the reporting: the second failure can only arrive if
        // a handler that throws does not stop the writer.
        writer.Failed += f => { lock (failures) failures.Add(f); throw new InvalidOperationException("a report that fails"); };
        writer.Recovered += r => { lock (recoveries) recoveries.Add(r); };

        writer.Enqueue(1);
        // A kept item is still unwritten after its refusal, so the flush answers false; a dropped
        // item leaves nothing to wait for, so it answers true.
        bool first = writer.Flush(Patience);
        writer.Enqueue(2);
        bool second = writer.Flush(Patience);
        writer.Enqueue(3);
        Assert.True(writer.Flush(Patience));

        lock (failures)
        {
            // The count runs on from 1 to 2 in both cases, so dropping the refused items does not
            // reset it.
            Assert.Equal([1, 2], failures.Select(f => f.Failures));
            Assert.All(failures, f => Assert.Equal("refused", f.Exception.Message));
        }
        Assert.False(writer.Failing);
        Assert.Equal(0, writer.Pending);
        if (keep)
        {
            // The kept items go first once a write goes through.
            Assert.False(first);
            Assert.False(second);
            Assert.Equal([1, 2, 3], sink.Items);
            Assert.Equal([new WriteRecovery(2, 2)], recoveries);
        }
        else
        {
            Assert.True(first);
            Assert.True(second);
            // Items 1 and 2 each went down with their own refused write, which leaves only 3 for
            // the write that succeeds.
            Assert.Equal([3], sink.Items);
            Assert.Equal([new WriteRecovery(2, 2)], recoveries);
        }
    }

    [Fact]
    public void ItemsRefusedBeforeTheWriterStartedGoFirstAfterAPause()
    {
        var sink = new Sink();
        using var writer = new BackgroundWriter<int>(Options(interval: TimeSpan.FromMilliseconds(20), retry: TimeSpan.FromMilliseconds(20)), sink.Write, refused: [1, 2]);
        // Items handed over as refused count as a failure that has already happened, so the writer
        // starts out failing and leaves that state after a write succeeds.
        Assert.True(writer.Failing);
        writer.Enqueue(3);

        Assert.True(sink.WaitFor(3, Patience));
        Assert.Equal([1, 2, 3], sink.Items);
        Assert.True(writer.Flush(Patience)); // the write function has returned
        Assert.False(writer.Failing);
    }

    [Fact]
    public void ItemsFromManyThreadsAreAllWrittenEachThreadsInItsOrder()
    {
        const int threads = 8, each = 20_000;
        var written = new List<(int Thread, int I)>();
        var options = Options(interval: TimeSpan.FromMilliseconds(5), wakeAt: 100) with { MaxBatch = 500 };
        // The list has no lock of its own: only the write function adds to it, and the test reads
        // it after the flush.
        using var writer = new BackgroundWriter<(int, int)>(options, batch => written.AddRange(batch));
        // Releases the eight threads together so that their Enqueue calls overlap.
        using var start = new Barrier(threads);
        int turnedAway = 0;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < each; i++)
                if (!writer.Enqueue((t, i))) Interlocked.Increment(ref turnedAway);
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.True(writer.Flush(Patience));
        Assert.Equal(0, turnedAway);

        Assert.Equal(threads * each, written.Count);
        // The order between threads is left open; each thread's own items, picked out of the mix,
        // must count up from 0 without gaps.
        for (int t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, each), written.Where(w => w.Thread == t).Select(w => w.I));
    }

    [Fact]
    public void BeyondTheWaitingLimitItemsAreTurnedAwayWithoutHoldingUpAFlush()
    {
        var sink = new Sink();
        sink.Gate.Reset();
        var options = Options(wakeAt: 1) with { MaxWaiting = 10 };
        using var writer = new BackgroundWriter<int>(options, sink.Write);
        writer.Enqueue(0);
        Assert.True(sink.Called.Wait(Patience)); // the writer holds item 0 at the gate

        // Item 0, held in the write, still counts towards the limit of 10, so nine places remain:
        // 1 to 9 are accepted and 10 to 20 turned away.
        var accepted = Enumerable.Range(1, 20).Where(writer.Enqueue).ToList();

        Assert.Equal(Enumerable.Range(1, 9), accepted);
        sink.Gate.Set();
        Assert.True(writer.Flush(Patience));
        Assert.Equal(Enumerable.Range(0, 10), sink.Items);
    }
}
