using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Platform;

/// <summary>How a <see cref="BackgroundWriter{T}"/> wakes, batches and treats a refused write.</summary>
public sealed record BackgroundWriterOptions
{
    /// <summary>The writer thread's name.</summary>
    public required string Name { get; init; }

    /// <summary>How long queued items wait at most before the writer looks at them unasked: the
    /// rhythm. Queuing an item wakes nobody, so a stream of items costs its callers no wake-ups.</summary>
    public TimeSpan Interval { get; init; } = TimeSpan.FromMilliseconds(20);

    /// <summary>Items waiting that wake the writer at once: a burst is not held for the rhythm.</summary>
    public int WakeAt { get; init; } = 256;

    /// <summary>The most items handed to one write; the writer goes on at once while more wait.</summary>
    public int MaxBatch { get; init; } = int.MaxValue;

    /// <summary>Items waiting beyond which new ones are turned away (<see cref="BackgroundWriter{T}.Enqueue"/>
    /// returns false), so a writer that cannot keep up does not take all memory.</summary>
    public long MaxWaiting { get; init; } = long.MaxValue;

    /// <summary>Null: a refused batch is dropped. Set: it is kept in front of what follows and
    /// tried again after this pause, doubled after each refusal up to <see cref="LastRetry"/>.</summary>
    public TimeSpan? FirstRetry { get; init; }

    public TimeSpan LastRetry { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The longest wait for the queue to be written when the process ends, when an
    /// unhandled failure ends it, and when the writer is disposed.</summary>
    public TimeSpan ExitWait { get; init; } = TimeSpan.FromSeconds(3);
}

/// <summary>A write the owner's batch function refused: what it threw, how many items the batch
/// held, and how many refusals in a row this one makes (1 for the first of a run).</summary>
public readonly record struct WriteFailure(Exception Exception, int Items, int Failures);

/// <summary>A write that went through after <paramref name="Failures"/> refused ones: the items they
/// dropped in all, or for a writer that keeps them, the items held when the last was refused.</summary>
public readonly record struct WriteRecovery(int Failures, long Items);

/// <summary>Items queued from any thread and handed in batches, in the order they were queued, to
/// an owner's write function on one background thread. Queuing never blocks and never takes a
/// lock; the writer looks at the queue on its rhythm, or at once for a burst, a flush or the end.
/// A write that throws is reported to <see cref="Failed"/> (never to whoever queued) and the thread
/// goes on: the batch is dropped, or kept and retried with growing pauses when the options say
/// so. What is queued when the process ends, or when the writer is disposed, is written first,
/// within <see cref="BackgroundWriterOptions.ExitWait"/>.</summary>
public sealed class BackgroundWriter<T> : IDisposable
{
    private readonly BackgroundWriterOptions _options;
    private readonly Action<List<T>> _write;
    private readonly ConcurrentQueue<T> _queue = new();
    private readonly List<T> _batch = new();

    /// <summary>Set by a burst or a flush; the flag keeps a burst to one signal until the writer looks.</summary>
    private readonly ManualResetEventSlim _wake = new(false);
    private int _wakeRequested;

    /// <summary>Set by the first item queued after everything was written, and by whatever sets
    /// <see cref="_wake"/>: it ends the writer's sleep while nothing is queued.</summary>
    private readonly ManualResetEventSlim _arrived = new(false);

    /// <summary>Set by a flush or the end: it alone cuts a retry pause short.</summary>
    private readonly ManualResetEventSlim _urgent = new(false);

    private readonly object _progress = new();
    private readonly Thread _thread;
    private readonly EventHandler _onExit;
    private readonly UnhandledExceptionEventHandler _onUnhandled;

    /// <summary>Items ever queued, and items written or dropped; the difference is what waits.</summary>
    private long _queued;
    private long _done;
    private long _rounds;
    private int _failures;
    private long _failedItems;
    private volatile bool _stopping;

    /// <param name="write">Writes one batch, on the writer's thread; throws when the batch is refused.</param>
    /// <param name="refused">Items an earlier write of the owner's refused: they go first, and the
    /// writer starts as after one refusal.</param>
    public BackgroundWriter(BackgroundWriterOptions options, Action<List<T>> write, IEnumerable<T>? refused = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(write);
        _options = options;
        _write = write;
        if (refused != null)
        {
            _batch.AddRange(refused);
            if (_batch.Count > 0)
            {
                _queued = _batch.Count;
                _failures = 1;
            }
        }
        _onExit = (_, _) => Flush(_options.ExitWait);
        _onUnhandled = (_, _) => Flush(_options.ExitWait);
        AppDomain.CurrentDomain.ProcessExit += _onExit;
        AppDomain.CurrentDomain.UnhandledException += _onUnhandled;
        _thread = new Thread(Run) { IsBackground = true, Name = options.Name };
        _thread.Start();
    }

    /// <summary>Told of every refused write, on the writer's thread. A handler that throws is ignored.</summary>
    public event Action<WriteFailure>? Failed;

    /// <summary>Told, on the writer's thread, when a write goes through after refused ones.</summary>
    public event Action<WriteRecovery>? Recovered;

    /// <summary>Items queued and not yet written (or dropped).</summary>
    public long Pending => Interlocked.Read(ref _queued) - Interlocked.Read(ref _done);

    /// <summary>True when no item waits in the queue; the batch being written does not count.
    /// Exact for an owner that queues under a lock of its own and asks under it.</summary>
    public bool QueueEmpty => _queue.IsEmpty;

    /// <summary>True after a refused write until one goes through (a writer that keeps what was refused).</summary>
    public bool Failing => Volatile.Read(ref _failures) > 0 && _options.FirstRetry != null;

    /// <summary>Queues one item; returns at once. False when the writer has stopped or
    /// <see cref="BackgroundWriterOptions.MaxWaiting"/> items already wait.</summary>
    public bool Enqueue(T item)
    {
        if (_stopping) return false;
        long waiting = Interlocked.Increment(ref _queued) - Volatile.Read(ref _done);
        if (waiting > _options.MaxWaiting)
        {
            // Counted as done, so that a flush waiting for it is not held up.
            Interlocked.Increment(ref _done);
            return false;
        }
        _queue.Enqueue(item);
        if (waiting == 1) _arrived.Set();
        if (waiting >= _options.WakeAt) Wake();
        return true;
    }

    private void Wake()
    {
        if (Interlocked.Exchange(ref _wakeRequested, 1) != 0) return;
        _wake.Set();
        _arrived.Set();
    }

    /// <summary>Waits until everything queued before the call is written, at most
    /// <paramref name="timeout"/>. False when the time ran out, or when a write after the call was
    /// refused and its items are kept for a retry. Never for the frame loop.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (Thread.CurrentThread == _thread) return Pending == 0;
        long target = Interlocked.Read(ref _queued);
        long deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (_progress)
        {
            long startRound = _rounds;
            while (Interlocked.Read(ref _done) < target)
            {
                if (Failing && _rounds > startRound) return false;
                long left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0 || !_thread.IsAlive) return false;
                _urgent.Set();
                Wake();
                // Short slices: a signal the writer consumed just before this wait is sent again.
                Monitor.Wait(_progress, TimeSpan.FromSeconds(Math.Min(0.05, (double)left / Stopwatch.Frequency)));
            }
        }
        return true;
    }

    private void Run()
    {
        while (true)
        {
            WaitForWork();
            bool stopping = _stopping;
            _wake.Reset();
            Volatile.Write(ref _wakeRequested, 0);
            _urgent.Reset();
            while (_batch.Count < _options.MaxBatch && _queue.TryDequeue(out var item)) _batch.Add(item);
            if (_batch.Count == 0)
            {
                if (stopping) return;
                continue;
            }
            bool written = WriteBatch();
            if (stopping && !written) return;
        }
    }

    /// <summary>With nothing queued, a sleep until something is; then the rhythm's wait, skipped
    /// while a burst waits and cut short by one, by a flush or by the end; after a refusal that keeps its items, the retry pause, cut short only by a flush
    /// or the end.</summary>
    private void WaitForWork()
    {
        if (_stopping) return;
        if (_failures > 0 && _options.FirstRetry is { } first)
        {
            double ms = Math.Min(_options.LastRetry.TotalMilliseconds, first.TotalMilliseconds * Math.Pow(2, Math.Min(_failures - 1, 16)));
            _urgent.Wait(TimeSpan.FromMilliseconds(ms));
        }
        else
        {
            if (Pending == 0)
            {
                // Nothing queued: sleep until something is (or a flush or the end comes) rather
                // than waking once a rhythm. The check after the reset catches an item queued
                // just before it.
                _arrived.Reset();
                if (Pending == 0) _arrived.Wait();
                if (_stopping || _urgent.IsSet) return;
            }
            if (Pending < _options.WakeAt) _wake.Wait(_options.Interval);
        }
    }

    /// <returns>False when the write was refused and its items are kept.</returns>
    private bool WriteBatch()
    {
        int count = _batch.Count;
        Exception? failure = null;
        try
        {
            _write(_batch);
        }
        catch (Exception ex)
        {
            failure = ex;
        }
        bool keep = failure != null && _options.FirstRetry != null;
        if (failure == null)
        {
            if (_failures > 0) Tell(Recovered, new WriteRecovery(_failures, _failedItems));
            Volatile.Write(ref _failures, 0);
            _failedItems = 0;
        }
        else
        {
            Volatile.Write(ref _failures, _failures + 1);
            // A writer that keeps what was refused holds it all in the batch; one that drops sums it up.
            _failedItems = keep ? count : _failedItems + count;
            Tell(Failed, new WriteFailure(failure, count, _failures));
        }
        if (!keep) _batch.Clear();
        lock (_progress)
        {
            if (!keep) Interlocked.Add(ref _done, count);
            _rounds++;
            Monitor.PulseAll(_progress);
        }
        return !keep;
    }

    private static void Tell<TArg>(Action<TArg>? handlers, TArg arg)
    {
        try { handlers?.Invoke(arg); }
        catch (Exception) { /* a report that fails must not stop the writer */ }
    }

    /// <summary>Writes what is queued (within <see cref="BackgroundWriterOptions.ExitWait"/>; a
    /// refused write ends it at once, its items left to the owner's own keeping) and stops the thread.</summary>
    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        AppDomain.CurrentDomain.UnhandledException -= _onUnhandled;
        _urgent.Set();
        _wake.Set();
        _arrived.Set();
        if (Thread.CurrentThread != _thread) _thread.Join(_options.ExitWait);
    }
}
