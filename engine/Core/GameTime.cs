namespace Engine.Core;

/// <summary>The clocks of the current world: game time (scaled, stops at time scale 0) and
/// real time (seconds since launch, runs on while paused).</summary>
public static class GameTime
{
    /// <summary>Game seconds since launch.</summary>
    public static float Time => (float)World.Current.GameTimeExact;

    public static double TimeAsDouble => World.Current.GameTimeExact;

    public static float DeltaTime => World.InFixedStepOrCurrent ? World.FixedDeltaTime : World.Current.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.UnscaledDeltaTime;

    /// <summary>Real seconds since launch.</summary>
    public static float RealTime => (float)World.Current.RealTimeExact;

    public static double RealTimeAsDouble => World.Current.RealTimeExact;

    public static float TimeScale
    {
        get => World.Current.TimeScale;
        set => World.Current.TimeScale = Math.Max(0f, value);
    }

    public static long FrameCount => World.Current.FrameCount;
}
