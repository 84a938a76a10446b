using Engine.Core;

namespace Sdk.WebView;

/// <summary>Work of the page's thread as an operation a routine can wait for: its result is handed
/// to the main thread at the frame's completion step, like a web request's.</summary>
internal sealed class ScriptOperation<T> : AsyncOperation
{
    public ScriptOperation(Task<T> work) =>
        World.Current.Deliver(work, task =>
        {
            if (task.IsCompletedSuccessfully) Result = task.Result;
            MarkDone();
        });

    /// <summary>The work's result; default when it failed.</summary>
    public T? Result { get; private set; }
}
