using System.Collections;
using Engine.Platform;

namespace Engine.Core;

internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Condition,
    EndOfFrame,
    PhysicsStep,
    Routine,
    AsyncOperation,
}

/// <summary>A running routine: an iterator stepped by the frame loop on a host behaviour.
/// Yield null for the next frame, a <see cref="Wait"/>, another <see cref="Routine"/>, a nested
/// iterator (run as a routine on the same host) or an <see cref="AsyncOperation"/>.</summary>
public sealed class Routine
{
    private IEnumerator? _body;
    private readonly RoutineScheduler _scheduler;
    private List<Routine>? _waiters;

    internal WaitKind WaitingKind;
    internal long ReachedFrame;
    internal double WaitUntilTime;
    internal Func<bool>? WaitCondition;
    internal AsyncOperation? WaitOperation;

    internal Routine(RoutineScheduler scheduler, Behaviour? host, IEnumerator? body)
    {
        _scheduler = scheduler;
        Host = host;
        _body = body;
        IsFinished = body == null;
    }

    public Behaviour? Host { get; }

    /// <summary>Ended: ran to its end, was stopped, failed, or lost its host.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Stops the routine; it is not resumed again.</summary>
    public void Stop() => Kill();

    internal void Kill()
    {
        if (IsFinished) return;
        Finish();
    }

    private void Finish()
    {
        IsFinished = true;
        (_body as IDisposable)?.Dispose();
        _body = null;
        Host?.Routines.Remove(this);
        var waiters = _waiters;
        _waiters = null;
        if (waiters != null)
            foreach (var w in waiters) w.Step();
    }

    internal void AddWaiter(Routine waiter) => (_waiters ??= new List<Routine>()).Add(waiter);

    /// <summary>Runs the body up to its next wait that is not over yet.</summary>
    internal void Step()
    {
        while (!IsFinished)
        {
            bool more;
            try
            {
                more = _body!.MoveNext();
            }
            catch (Exception ex)
            {
                AppLog.Exception(ex);
                Finish();
                return;
            }
            if (IsFinished) return;
            if (!more)
            {
                Finish();
                return;
            }
            // The step that deactivated or destroyed the host ran on to here: end now.
            if (Host != null && !HostAllowsRunning(Host))
            {
                Finish();
                return;
            }
            if (!Suspend(_body!.Current)) return;
        }
    }

    private static bool HostAllowsRunning(Behaviour host) =>
        !host.IsDestroyed && host.SceneObject is { IsDestroyed: false, ActiveInHierarchyCached: true };

    /// <summary>Sets up the wait for <paramref name="yielded"/>; true when it is already over.</summary>
    private bool Suspend(object? yielded)
    {
        ReachedFrame = _scheduler.World.FrameCount;
        switch (yielded)
        {
            case null:
                WaitingKind = WaitKind.NextFrame;
                _scheduler.Enqueue(this);
                return false;
            case WaitForSeconds s:
                WaitingKind = WaitKind.GameSeconds;
                WaitUntilTime = _scheduler.World.GameTimeExact + s.Seconds;
                _scheduler.Enqueue(this);
                return false;
            case WaitForRealSeconds r:
                WaitUntilTime = _scheduler.World.RealTimeExact + r.Seconds;
                if (r.Seconds <= 0f) return true;
                WaitingKind = WaitKind.RealSeconds;
                _scheduler.Enqueue(this);
                return false;
            case WaitUntil u:
                return TestOrWait(u.Condition);
            case WaitWhile w:
                return TestOrWait(w.Condition);
            case WaitForEndOfFrame:
                WaitingKind = WaitKind.EndOfFrame;
                _scheduler.EnqueueEndOfFrame(this);
                return false;
            case WaitForPhysicsStep:
                WaitingKind = WaitKind.PhysicsStep;
                _scheduler.EnqueuePhysics(this);
                return false;
            case Routine other:
                if (other.IsFinished) return true;
                WaitingKind = WaitKind.Routine;
                other.AddWaiter(this);
                return false;
            case IEnumerator nested:
                var child = Host != null ? _scheduler.Start(Host, nested) : _scheduler.StartDetached(nested);
                if (child.IsFinished) return true;
                WaitingKind = WaitKind.Routine;
                child.AddWaiter(this);
                return false;
            case AsyncOperation op:
                WaitingKind = WaitKind.AsyncOperation;
                WaitOperation = op;
                _scheduler.Enqueue(this);
                return false;
            default:
                // Anything else waits one frame, as null does.
                WaitingKind = WaitKind.NextFrame;
                _scheduler.Enqueue(this);
                return false;
        }
    }

    private bool TestOrWait(Func<bool> condition)
    {
        if (Test(condition)) return true;
        if (IsFinished) return false;
        WaitingKind = WaitKind.Condition;
        WaitCondition = condition;
        _scheduler.Enqueue(this);
        return false;
    }

    private bool Test(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception ex)
        {
            AppLog.Exception(ex);
            Finish();
            return false;
        }
    }

    /// <summary>At the routine step of the frame: is this wait over?</summary>
    internal bool IsReady(long frame)
    {
        if (ReachedFrame >= frame) return false;
        switch (WaitingKind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.GameSeconds:
                return _scheduler.World.GameTimeExact + 1e-7 >= WaitUntilTime;
            case WaitKind.RealSeconds:
                return _scheduler.World.RealTimeExact + 1e-7 >= WaitUntilTime;
            case WaitKind.Condition:
                return Test(WaitCondition!);
            case WaitKind.AsyncOperation:
                return WaitOperation!.IsDone;
            default:
                return false;
        }
    }

    internal void Resume()
    {
        WaitCondition = null;
        WaitOperation = null;
        Step();
    }
}
