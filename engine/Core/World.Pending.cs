using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine.Core;

// Main thread and pending work: actions posted from any thread for the completion step, and
// the count of work in flight that the headless host lets settle.
public sealed partial class World
{
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private readonly object _pendingLock = new();
    private readonly Dictionary<long, long> _pendingStarts = new();
    private long _pendingIds;

    /// <summary>Queues an action for the next frame's completion step. Safe from any thread.</summary>
    public void Post(Action action)
    {
        _mainThreadQueue.Enqueue(action);
        lock (_pendingLock) Monitor.PulseAll(_pendingLock);
    }

    /// <summary>Counts work in flight until the returned token is ended; the headless host lets
    /// such work settle before it advances the clock.</summary>
    public long BeginPending()
    {
        lock (_pendingLock)
        {
            long id = ++_pendingIds;
            _pendingStarts[id] = Stopwatch.GetTimestamp();
            return id;
        }
    }

    public void EndPending(long id)
    {
        lock (_pendingLock)
        {
            _pendingStarts.Remove(id);
            Monitor.PulseAll(_pendingLock);
        }
    }

    /// <summary>Runs <paramref name="task"/> and delivers its outcome on the main thread at the
    /// completion step, in arrival order.</summary>
    public void Deliver<T>(Task<T> task, Action<Task<T>> onMainThread)
    {
        long id = BeginPending();
        task.ContinueWith(t =>
        {
            Post(() => onMainThread(t));
            EndPending(id);
        }, TaskScheduler.Default);
    }

    public int PendingCount
    {
        get { lock (_pendingLock) return _pendingStarts.Count; }
    }

    /// <summary>Waits on the wall clock until no work younger than <paramref name="budget"/> is in
    /// flight, so that an answer that comes at once lands in the next frame.</summary>
    public void SettlePending(TimeSpan budget)
    {
        long budgetTicks = (long)(budget.TotalSeconds * Stopwatch.Frequency);
        lock (_pendingLock)
        {
            while (true)
            {
                long now = Stopwatch.GetTimestamp();
                long waitTicks = 0;
                foreach (var start in _pendingStarts.Values)
                    waitTicks = Math.Max(waitTicks, start + budgetTicks - now);
                if (waitTicks <= 0) return;
                Monitor.Wait(_pendingLock, TimeSpan.FromSeconds((double)waitTicks / Stopwatch.Frequency));
            }
        }
    }
}
