namespace Engine;

/// <summary>A desktop has no vibration motor: pulses are counted, with the kind and real time
/// of the last one, so that tests and the developer console can see them. Nothing is logged.</summary>
public sealed class DesktopHaptics : IHapticsBackend
{
    public int LightCount { get; private set; }

    public int MediumCount { get; private set; }

    public int TotalCount => LightCount + MediumCount;

    public HapticImpact? LastKind { get; private set; }

    /// <summary>Real seconds since launch at the last pulse, or -1 before the first.</summary>
    public float LastTime { get; private set; } = -1f;

    public void Impact(HapticImpact kind)
    {
        if (kind == HapticImpact.Light) LightCount++;
        else MediumCount++;
        LastKind = kind;
        LastTime = World.CurrentOrNull is { } world ? (float)world.RealTimeExact : 0f;
    }

    public void Reset()
    {
        LightCount = 0;
        MediumCount = 0;
        LastKind = null;
        LastTime = -1f;
    }
}
