using System.Globalization;
using Engine.Platform;

namespace Services.Tracking;

/// <summary>Keeps the install time and answers whether the user is still within a day of it.
/// The conversion-value calls of the other platform do nothing here.</summary>
public static class IOSATTConversionManager
{
    public const string InstallDateKey = "__WG__INSTALL_DATE_KEY__";
    public const string StopCheckingDateKey = "__WG__STOP__CHECKING__DATE_KEY__";

    /// <summary>Records the install time (UTC, invariant general form) on the first run.</summary>
    public static void SkAdNetworkRegisterAppForNetworkAttribution()
    {
        if (!string.IsNullOrEmpty(Prefs.GetString(InstallDateKey, ""))) return;
        Prefs.SetString(InstallDateKey, WallClock.UtcNow.ToString("G", CultureInfo.InvariantCulture));
    }

    /// <summary>The last install text read and what it parsed to (every shown ad asks; main thread
    /// or not, a reader sees a whole pair).</summary>
    private static InstallTime? _lastInstall;

    /// <summary>True within 24 hours of the recorded install; false without a readable install time.</summary>
    public static bool IsInFirstDay
    {
        get
        {
            if (Prefs.GetInt(StopCheckingDateKey, -1) >= 0) return false;
            string text = Prefs.GetString(InstallDateKey, "");
            if (string.IsNullOrEmpty(text)) return false;
            var install = _lastInstall;
            if (install == null || !string.Equals(install.Text, text, StringComparison.Ordinal))
                _lastInstall = install = new InstallTime(text, Parse(text));
            return install.Time is { } installed && (WallClock.UtcNow - installed).Days <= 0;
        }
    }

    private static DateTime? Parse(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var installed)
            ? installed
            : null;

    private sealed record InstallTime(string Text, DateTime? Time);

    /// <summary>Conversion values belong to the other platform's ad network; nothing to update here.</summary>
    public static void SkAdNetworkUpdateConversionValue(int value)
    {
    }

    /// <summary>This platform has no tracking-permission prompt.</summary>
    public static void RequestATT()
    {
    }
}
