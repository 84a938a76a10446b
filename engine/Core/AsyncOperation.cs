using Engine.Platform;

namespace Engine.Core;

/// <summary>Work that finishes later. Its completion is delivered on the main thread at the
/// frame's completion step; a routine that yields it continues at the routine step after.</summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>Runs on the main thread when the operation completes (at once if it already has).</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done and raises <see cref="Completed"/>; main thread only.</summary>
    protected void MarkDone()
    {
        if (IsDone) return;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<AsyncOperation>)d)(this); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }
}
