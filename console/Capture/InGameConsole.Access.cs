using System.Collections;
using Engine.Core;
using Engine.Platform;

namespace DevConsole.Capture;

public sealed partial class InGameConsole
{
    /// <summary>Real seconds to wait for the identifier before the device is taken as not allowed,
    /// so that notifications do not pile up in a queue that nobody runs.</summary>
    internal const float IdentifierWaitSeconds = 30f;

    /// <summary>Asks the attribution SDK for the advertising identifier on the main thread; the
    /// answer decides access.</summary>
    private void DoAfterIDGotten() => RunCoroutineOnMainThread(RequestIdentifier);

    private IEnumerator RequestIdentifier()
    {
        bool called;
        try
        {
            called = AttributionBridge.TryRequestAdvertisingId(OnIdentifierDelivered);
        }
        catch (Exception ex)
        {
            AppLog.Exception(ex);
            called = false;
        }
        if (!called)
        {
            AppLog.Warning("InGameConsole: the attribution bridge gives no advertising identifier; the console stays closed.");
            DecideAccess(null);
        }
        else
        {
            RunCoroutineOnMainThread(GiveUpWaitingForIdentifier);
        }
        yield return null;
    }

    /// <summary>The bridge's callback, on whatever thread it answers: the decision is taken on the main thread.</summary>
    private void OnIdentifierDelivered(string? identifier) =>
        RunCoroutineOnMainThread(() => DecideOnMainThread(identifier));

    private IEnumerator DecideOnMainThread(string? identifier)
    {
        DecideAccess(identifier);
        yield break;
    }

    private IEnumerator GiveUpWaitingForIdentifier()
    {
        yield return new WaitForRealSeconds(IdentifierWaitSeconds);
        if (IsDecided) yield break;
        AppLog.Warning($"InGameConsole: no advertising identifier after {IdentifierWaitSeconds} s; the console stays closed.");
        DecideAccess(null);
    }
}
