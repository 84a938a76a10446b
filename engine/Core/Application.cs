using Engine.Platform;

namespace Engine.Core;

/// <summary>Application-wide settings and facts the game and services read.</summary>
public static class Application
{
    /// <summary>Frames per second the window host aims for; 60 by default, -1 for no limit.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Vertical sync interval; 0 (off) by default, as the game sets it.</summary>
    public static int VSyncCount { get; set; }

    /// <summary>True once the host was asked to close.</summary>
    public static bool QuitRequested { get; private set; }

    public static event Action? Quitting;

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        try { Quitting?.Invoke(); }
        catch (Exception ex) { AppLog.Exception(ex); }
    }

    internal static void ResetStatics()
    {
        TargetFrameRate = 60;
        VSyncCount = 0;
        QuitRequested = false;
        Quitting = null;
    }
}
