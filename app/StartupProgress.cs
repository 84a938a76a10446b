using Services.Hub;
using Services.RemoteConfig;

namespace App;

/// <summary>How far the services' start has come: a share for each step reached, and within the
/// wait for remote configuration a share of its fixed delay.</summary>
internal static class StartupProgress
{
    private const float FetchWaitSeconds = 2f;
    private static float s_fetchWaitStart = -1f;

    internal static void ResetStatics() => s_fetchWaitStart = -1f;

    public static float Current(float realTime)
    {
        if (RCManager.IsFetchingCompleted) return 1f;
        if (!Wharfgate.Initialized) return 0.1f;
        if (FirebaseManager.InitializeStatus != FirebaseInitializeStatus.Initialized) return 0.25f;
        if (!FirebaseRCManager.IsInited) return 0.35f;
        if (s_fetchWaitStart < 0 || realTime < s_fetchWaitStart) s_fetchWaitStart = realTime;
        return 0.4f + 0.55f * MathF.Min(1f, (realTime - s_fetchWaitStart) / FetchWaitSeconds);
    }
}
