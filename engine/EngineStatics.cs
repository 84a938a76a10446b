using Engine.Core;
using Engine.Input;
using Engine.Platform;

namespace Engine;

/// <summary>Clears the engine's static state, so that the next world starts as in a fresh
/// process (the tests, the bot and the benchmarks build one world after another in one process).
/// What the host set up stays: the profile folder, the log's file and its standard error
/// settings, the preferences store, the content folder, the graphics back end and an open sound
/// device, the screen's size, the seed of the random numbers and the current world (a new world
/// replaces it). The log's listeners take themselves off (the console's reset detaches the
/// console). Caches of what never changes stay too.</summary>
public static class EngineStatics
{
    public static void Reset()
    {
        Application.ResetStatics();
        AppLog.ForgetShownMessages();
        Audio.Audio.ResetStatics();
        Haptics.Haptics.ResetStatics();
        Clipboard.ResetStatics();
        ShortcutKeys.ResetStatics();
        DeviceInfo.ResetStatics();
        Profile.ResetStatics();
        ProfileNotice.ResetStatics();
        WallClock.Reset();
        WebRequest.ResetStatics();
    }
}
