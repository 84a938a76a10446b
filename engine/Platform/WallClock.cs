namespace Engine.Platform;

/// <summary>The UTC date and time. Tests set it to walk across days and sessions.</summary>
public static class WallClock
{
    private static DateTime? s_fixed;
    private static TimeSpan s_offset;

    public static DateTime UtcNow => s_fixed ?? DateTime.UtcNow + s_offset;

    /// <summary>Holds the clock at <paramref name="utc"/> until changed or reset.</summary>
    public static void Set(DateTime utc) => s_fixed = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public static void Advance(TimeSpan by)
    {
        if (s_fixed is { } f) s_fixed = f + by;
        else s_offset += by;
    }

    public static void Reset()
    {
        s_fixed = null;
        s_offset = TimeSpan.Zero;
    }
}
