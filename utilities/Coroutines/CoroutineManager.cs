using System.Collections;
using Engine.Core;

namespace Utilities.Coroutines;

/// <summary>The scene-wide host of <see cref="DoAsync"/>. The one created last is the one used.</summary>
public sealed class CoroutineManager : Behaviour
{
    private static CoroutineManager? _instance;

    public static CoroutineManager? Instance => _instance;

    protected override void Awake() => _instance = this;

    internal static void ResetStatics() => _instance = null;

    /// <summary>Runs <paramref name="asyncAction"/> as the single step of a routine on the
    /// manager; it has run when the call returns. A failure inside it is logged and ends only
    /// that routine.</summary>
    public static void DoAsync(Action? asyncAction)
    {
        var host = _instance ?? throw new InvalidOperationException("DoAsync needs a CoroutineManager in the scene.");
        host.StartRoutine(SingleStep(asyncAction));
    }

    private static IEnumerator SingleStep(Action? asyncAction)
    {
        asyncAction?.Invoke();
        yield break;
    }
}
