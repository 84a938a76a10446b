using System.Globalization;
using Engine.Platform;
using Services.Analytics;
using Services.Hub;

namespace Services.Tracking;

/// <summary>Turns the running estimated LTV into threshold events for campaign optimisation: one
/// Firebase-only event for every grid step passed since the last one sent. The grid is 0.001
/// below 0.05, 0.002 up to 0.1, 0.005 up to 0.6 and 0.01 beyond, so each event name stands for a
/// small, fixed band of revenue.</summary>
public static class FirebaseUserAnalytics
{
    public const string LastSentKey = "LastSentEstLTV";
    public const string EventPrefix = "WG_conv_est_";

    private const double FirstBand = 0.05, SecondBand = 0.1, ThirdBand = 0.6;

    static FirebaseUserAnalytics() => Load();

    /// <summary>The grid value of the last event sent; only grows.</summary>
    public static double LastSentEstLTV { get; private set; }

    /// <summary>Where the events go; the analytics manager unless a test listens instead.</summary>
    internal static Action<string> Send { get; set; } = SendToAnalytics;

    private static void SendToAnalytics(string name) => Wharfgate.AnalyticManager.SendEvent(name, AnalyticPlatform.Firebase);

    /// <summary>The analytics outlet, and the value of the preferences store in use.</summary>
    internal static void ResetStatics()
    {
        Send = SendToAnalytics;
        if (Prefs.HasStore) Load();
    }

    /// <summary>Sends the event of every grid value from the one after the last sent up to
    /// <paramref name="estLTV"/> snapped down to the grid, in order.</summary>
    public static void SendEstLTVUpdatedEvents(double estLTV)
    {
        double target = ProcessDouble(estLTV);
        double v = Round3(LastSentEstLTV + IncreaseAmount(LastSentEstLTV));
        while (v <= target)
        {
            SendFor(v);
            v = Round3(v + IncreaseAmount(v));
        }
    }

    /// <summary>The grid step at <paramref name="value"/>.</summary>
    public static double IncreaseAmount(double value) =>
        value < FirstBand ? 0.001 : value < SecondBand ? 0.002 : value < ThirdBand ? 0.005 : 0.01;

    /// <summary><paramref name="x"/> rounded to thousandths, then snapped down onto the grid.</summary>
    public static double ProcessDouble(double x)
    {
        double a = Round3(x);
        if (a <= FirstBand) return a;
        long d = (long)(a * 1000) % 10;
        if (a <= SecondBand)
        {
            if (d % 2 != 0) a -= 0.001;
        }
        else if (a > ThirdBand)
        {
            a -= d * 0.001;
        }
        else if (d != 0 && d != 5)
        {
            a -= (d < 6 ? d : d - 5) * 0.001;
        }
        return Round3(a);
    }

    public static string EventNameFor(double gridValue) =>
        EventPrefix + gridValue.ToString("F3", CultureInfo.InvariantCulture).Replace('.', 'f');

    private static void SendFor(double v)
    {
        string text = v.ToString("F3", CultureInfo.InvariantCulture);
        Send(EventPrefix + text.Replace('.', 'f'));
        LastSentEstLTV = v;
        Prefs.SetString(LastSentKey, text);
        Prefs.Save();
    }

    /// <summary>Reads the last value sent; also how tests start a fresh run.</summary>
    internal static void Load()
    {
        string text = Prefs.GetString(LastSentKey, "-0.001");
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
        {
            AppLog.Error($"FirebaseUserAnalytics: the saved {LastSentKey} \"{text}\" is not a number; starting from the first step.");
            value = -0.001;
        }
        LastSentEstLTV = Round3(value);
    }

    private static double Round3(double value) => Math.Round(value, 3, MidpointRounding.ToEven);
}
