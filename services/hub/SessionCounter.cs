using System.Globalization;
using Engine.Platform;

namespace Services.Hub;

/// <summary>Counts sessions and the UTC calendar days on which one started. A run is a session;
/// so is every resume after a pause of a minute or more.</summary>
public static class SessionCounter
{
    public const string SessionCountKey = "AppSessionCount";
    public const string LastSessionDateKey = "LastSessionDate";
    public const string ConsecutiveDayCountKey = "ConsecutiveDayCount";
    public const string DateFormat = "MM/dd/yyyy HH:mm:ss";
    public const double NewSessionPauseSeconds = 60;
    private const string NoDate = "None";

    private static DateTime? pauseTime;
    private static bool started;

    public static event Action? OnSessionCountChanged;

    /// <summary>Writing stores the count, runs the day count and tells the subscribers.</summary>
    public static int SessionCount
    {
        get => Prefs.GetInt(SessionCountKey, 0);
        set
        {
            Prefs.SetInt(SessionCountKey, value);
            DayCountCalculation();
            OnSessionCountChanged?.Invoke();
        }
    }

    public static string LastSessionDate
    {
        get => Prefs.GetString(LastSessionDateKey, NoDate);
        set => Prefs.SetString(LastSessionDateKey, value);
    }

    public static int ConsecutiveDayCount
    {
        get => Prefs.GetInt(ConsecutiveDayCountKey, 0);
        set => Prefs.SetInt(ConsecutiveDayCountKey, value);
    }

    /// <summary>One more day for each UTC calendar day on which a session starts; missed days do not reset it.</summary>
    public static void DayCountCalculation()
    {
        DateTime now = WallClock.UtcNow;
        if (LastSessionDate == NoDate) LastSessionDate = Format(now);
        string stored = LastSessionDate;
        if (!DateTime.TryParseExact(stored, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var last))
        {
            WharfgateLogger.LogError("SessionCounter", $"The stored last session date '{stored}' is not a date; it is replaced by today and the day count is kept.");
            LastSessionDate = Format(now);
            return;
        }
        if (now.Date > last.Date)
        {
            ConsecutiveDayCount += 1;
            LastSessionDate = Format(now);
        }
    }

    /// <summary>Counts this run as a session; later resumes may count more.</summary>
    public static void Start()
    {
        started = true;
        SessionCount += 1;
    }

    public static void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            pauseTime = WallClock.UtcNow;
            return;
        }
        if (!started || pauseTime is not { } since) return;
        pauseTime = null;
        if ((WallClock.UtcNow - since).TotalSeconds >= NewSessionPauseSeconds) SessionCount += 1;
    }

    private static string Format(DateTime utc) => utc.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Back to a fresh process.</summary>
    internal static void ResetStatics()
    {
        pauseTime = null;
        started = false;
        OnSessionCountChanged = null;
    }
}
