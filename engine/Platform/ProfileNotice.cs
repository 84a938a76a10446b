namespace Engine.Platform;

/// <summary>A short line that tells the player this run's progress is not being saved (the
/// profile cannot be written, or another game holds it). The first report is kept; the log has
/// the details.</summary>
public static class ProfileNotice
{
    private static string? s_text;

    /// <summary>The notice to show, or null when the profile is saved normally.</summary>
    public static string? Text => Volatile.Read(ref s_text);

    public static void Report(string text) => Interlocked.CompareExchange(ref s_text, text, null);

    /// <summary>No notice.</summary>
    internal static void ResetStatics() => Volatile.Write(ref s_text, null);
}
