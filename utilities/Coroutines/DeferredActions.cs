using System.Collections;
using Engine.Core;

namespace Utilities.Coroutines;

/// <summary>The routine bodies of deferred actions: one wait, then the callback. Hosts that hand
/// back a handle of the running wait start these themselves.</summary>
public static class DeferredActions
{
    /// <summary>Waits <paramref name="time"/> seconds of game time; never over inside the
    /// scheduling call, even for zero or less.</summary>
    public static IEnumerator AfterSeconds(float time, Action? onComplete)
    {
        yield return new WaitForSeconds(time);
        onComplete?.Invoke();
    }

    /// <summary>Waits <paramref name="time"/> seconds of real time; tested inside the scheduling
    /// call, then once per frame.</summary>
    public static IEnumerator AfterSecondsRealtime(float time, Action? onComplete)
    {
        yield return new WaitForRealSeconds(time);
        onComplete?.Invoke();
    }

    /// <summary>Waits for the first test of <paramref name="condition"/> that returns true; tested
    /// inside the scheduling call, then once per frame.</summary>
    public static IEnumerator AfterCondition(Func<bool> condition, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return AfterConditionBody(condition, onComplete);
    }

    private static IEnumerator AfterConditionBody(Func<bool> condition, Action? onComplete)
    {
        yield return new WaitUntil(condition);
        onComplete?.Invoke();
    }
}
