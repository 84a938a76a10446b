using Engine.Core;
using Services.Hub;

namespace App;

/// <summary>Measures the game time from the start-up scene's first frame to the main scene's first frame.</summary>
internal sealed class StartupTiming : Behaviour
{
    private static double? s_firstFrame;

    public static double? MainSceneSeconds { get; private set; }

    protected override void Awake()
    {
        s_firstFrame = null;
        MainSceneSeconds = null;
    }

    protected override void Start()
    {
        s_firstFrame = GameTime.TimeAsDouble;
        WharfgateInitializer.MainSceneLoaded += OnMainSceneLoaded;
    }

    private static void OnMainSceneLoaded()
    {
        if (s_firstFrame is { } first) MainSceneSeconds = GameTime.TimeAsDouble - first;
    }

    internal static void ResetStatics()
    {
        s_firstFrame = null;
        MainSceneSeconds = null;
    }
}
