namespace Game.Screens;

/// <summary>The rate-us popup's rhythm, read from the content folder.</summary>
public sealed class RateUsSettings
{
    public const string ResourcePath = "screens/rate-us.json";

    public int ShowInEachXCalls { get; set; } = 1;
    public int MaxShowCount { get; set; } = int.MaxValue;
    public bool ResetAttemptCount { get; set; }
    public bool ResetShownCount { get; set; }

    public static RateUsSettings Load() => Content.LoadJson<RateUsSettings>(ResourcePath, "Rate-us settings");

    /// <summary>Puts the settings on the popup; a rhythm or limit below 1 would show the popup
    /// never or divide by zero, so it is logged and replaced by its default.</summary>
    public void Apply(AndroidRateUsPopup popup)
    {
        popup._showInEachXCalls = Checked(ShowInEachXCalls, 1, "showInEachXCalls");
        popup._maxShowCount = Checked(MaxShowCount, int.MaxValue, "maxShowCount");
        popup._resetAttemptCount = ResetAttemptCount;
        popup._resetShownCount = ResetShownCount;
    }

    private static int Checked(int value, int fallback, string name)
    {
        if (value >= 1) return value;
        AppLog.Warning($"Rate-us setting '{name}' is {value}; using {fallback}.");
        return fallback;
    }
}
