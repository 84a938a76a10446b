namespace Engine.Haptics;

using Engine.Audio;
using Engine.Core;

/// <summary>A desktop has no vibration motor: pulses are counted, with the kind and real time
/// of the last one, so that tests and the developer console can see them, and each is played
/// as a short low thump instead (heard only while sound is on). Nothing is logged.</summary>
public sealed class DesktopHaptics : IHapticsBackend
{
    public int LightCount { get; private set; }

    public int MediumCount { get; private set; }

    public int TotalCount => LightCount + MediumCount;

    public HapticImpact? LastKind { get; private set; }

    /// <summary>Real seconds since launch at the last pulse, or -1 before the first.</summary>
    public float LastTime { get; private set; } = -1f;

    /// <summary>The sound a light pulse becomes; none keeps the pulse silent.</summary>
    public AudioClip? LightSound { get; set; } = PulseSounds.Light;

    /// <summary>The sound a medium pulse becomes.</summary>
    public AudioClip? MediumSound { get; set; } = PulseSounds.Medium;

    public void Impact(HapticImpact kind)
    {
        if (kind == HapticImpact.Light) LightCount++;
        else MediumCount++;
        LastKind = kind;
        LastTime = World.CurrentOrNull is { } world ? (float)world.RealTimeExact : 0f;
        Audio.Play(kind == HapticImpact.Light ? LightSound : MediumSound, PulseSounds.Volume);
    }

    public void Reset()
    {
        LightCount = 0;
        MediumCount = 0;
        LastKind = null;
        LastTime = -1f;
    }
}
