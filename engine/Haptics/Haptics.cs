namespace Engine.Haptics;

/// <summary>Short impact pulses. They go to <see cref="Backend"/>, the desktop recorder unless
/// a platform sets its own.</summary>
public static class Haptics
{
    private static IHapticsBackend s_backend = new DesktopHaptics();

    public static IHapticsBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void LightImpact() => s_backend.Impact(HapticImpact.Light);

    public static void MediumImpact() => s_backend.Impact(HapticImpact.Medium);

    /// <summary>Back to a fresh desktop recorder.</summary>
    internal static void ResetStatics() => s_backend = new DesktopHaptics();
}
