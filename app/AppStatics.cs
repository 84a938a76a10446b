namespace App;

/// <summary>Clears the application's own static state (the start-up's timing and progress), so
/// that the next world starts as in a fresh process.</summary>
internal static class AppStatics
{
    public static void Reset()
    {
        StartupTiming.ResetStatics();
        StartupProgress.ResetStatics();
    }
}
