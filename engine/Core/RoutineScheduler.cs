/*
 * Holds suspended routines in three lists: one for the routine step, one for the end of the frame
 * and one for physics steps. Start and StartDetached run a body at once up to its first unfinished
 * wait, where Routine.Suspend queues it here or adds it to another routine's waiters. World.Tick
 * calls the resume methods, which clear a slot before resuming its routine, so a repeated wait is
 * appended behind the entries being walked.
 */
using System.Collections;
using Engine.Platform;

namespace Engine.Core;

/// <summary>Keeps waiting routines in the order their waits were reached and resumes them at
/// the frame steps their waits belong to.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine?> _waiting = new();
    private readonly List<Routine?> _endOfFrame = new();
    private readonly List<Routine?> _physics = new();

    public RoutineScheduler(World world) => World = world;

    public World World { get; }

    public Routine Start(Behaviour host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (host.IsDestroyed || host.SceneObject.IsDestroyed)
        {
            AppLog.Error($"Routine '{body.GetType().Name}' refused: '{host.Name}' is being destroyed.");
            // A null body makes the routine finished from construction, so a routine that yields
            // it carries on at once.
            return new Routine(this, host, null);
        }
        if (!host.SceneObject.ActiveInHierarchyCached)
        {
            AppLog.Error($"Routine '{body.GetType().Name}' could not be started: '{host.Name}' is inactive.");
            return new Routine(this, host, null);
        }
        var routine = new Routine(this, host, body);
        // Listed before the first step, because a body that ends within that step removes itself
        // from this list.
        host.Routines.Add(routine);
        routine.Step();
        return routine;
    }

    /// <summary>A routine without a host (used by engine systems); it ends only by itself or by Stop.</summary>
    public Routine StartDetached(IEnumerator body)
    {
        var routine = new Routine(this, null, body);
        routine.Step();
        return routine;
    }

    public void Enqueue(Routine r) => _waiting.Add(r);

    public void EnqueueEndOfFrame(Routine r) => _endOfFrame.Add(r);

    public void EnqueuePhysics(Routine r) => _physics.Add(r);

    /// <summary>Frame step 8: every wait reached before this step, in order.</summary>
    public void ResumeWaiting(long frame)
    {
        int count = _waiting.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _waiting[i];
            if (r == null) continue;
            if (r.IsFinished)
            {
                _waiting[i] = null;
                continue;
            }
            if (r.WaitingKind is WaitKind.EndOfFrame or WaitKind.PhysicsStep or WaitKind.Routine) continue;
            if (!r.IsReady(frame))
            {
                // A condition that throws finishes its routine inside IsReady.
                if (r.IsFinished) _waiting[i] = null;
                continue;
            }
            _waiting[i] = null;
            r.Resume();
        }
        _waiting.RemoveAll(static r => r == null);
    }

    public void ResumeEndOfFrame() => ResumeSnapshot(_endOfFrame);

    public void ResumePhysics() => ResumeSnapshot(_physics);

    private static void ResumeSnapshot(List<Routine?> list)
    {
        // With 3 entries of which one waits again, the list grows to 4; the first 3 are removed
        // and the new wait stays for the next call.
        int count = list.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var r = list[i];
            list[i] = null;
            if (r is { IsFinished: false }) r.Resume();
        }
        list.RemoveRange(0, count);
    }
}
