using DevConsole;
using Engine;
using Game;
using Sdk;
using Services;
using Utilities;

namespace App;

/// <summary>Clears the static state of every layer, top layer first, so that the next world starts
/// as in a fresh process: for hosts that build one world after another in one process (the bot's
/// and the scenes' tests, the benchmarks). What the host set up (the profile folder, the log's
/// file, the preferences store, the graphics back end) stays; a host puts a new preferences store
/// in place before the reset, as the services read their saved values from it.</summary>
internal static class WorldReset
{
    public static void ResetAll()
    {
        AppStatics.Reset();
        GameStatics.Reset();
        ServicesStatics.Reset();
        ConsoleStatics.Reset();
        SdkStatics.Reset();
        UtilitiesStatics.Reset();
        EngineStatics.Reset();
    }
}
