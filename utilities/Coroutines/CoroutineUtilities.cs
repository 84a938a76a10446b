using Engine.Core;

namespace Utilities.Coroutines;

/// <summary>Deferred actions on a host component: the callback runs once after its wait, unless
/// the host is destroyed or its object made inactive first. There is no handle: ending the host
/// is the only way to drop a pending action.</summary>
public static class CoroutineUtilities
{
    public static void DoAfterSeconds(Behaviour host, float time, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.StartRoutine(DeferredActions.AfterSeconds(time, onComplete));
    }

    public static void DoAfterSecondsRealtime(Behaviour host, float time, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.StartRoutine(DeferredActions.AfterSecondsRealtime(time, onComplete));
    }

    public static void DoAfterCondition(Behaviour host, Func<bool> condition, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.StartRoutine(DeferredActions.AfterCondition(condition, onComplete));
    }
}
