/*
 * Checks how a growing lifetime-value estimate turns into one event for each grid step it passes.
 * ProcessDouble snaps the estimate to the grid, and SendEstLTVUpdatedEvents sends every step after
 * the last one sent, then saves that position in Prefs. The constructor points the static Send at
 * a list, and Dispose restores the real sender.
 */
using System.Globalization;
using Engine.Platform;
using Services.Tests.Analytics;
using Services.Tracking;

namespace Services.Tests.Tracking;

[Collection("Static state")]
public sealed class EstLtvEventsTests : IDisposable
{
    private readonly AnalyticsFixture _f = new();
    private readonly List<string> _sent = new();

    public EstLtvEventsTests() => FirebaseUserAnalytics.Send = _sent.Add;

    public void Dispose()
    {
        FirebaseUserAnalytics.Send = static name => Services.Hub.Wharfgate.AnalyticManager.SendEvent(name, Services.Analytics.AnalyticPlatform.Firebase);
        _f.Dispose();
    }

    /// <summary>
    /// The last value is held in memory, so Load must follow the write for the new text to count.
    /// </summary>
    private static void LastSent(string value)
    {
        Prefs.SetString(FirebaseUserAnalytics.LastSentKey, value);
        FirebaseUserAnalytics.Load();
    }

    /// <summary>
    /// The cases fit rounding to three decimals, then going down to a step of 0.001 below 0.05,
    /// 0.002 below 0.1, 0.005 below 0.6 and 0.01 above. So 0.1149 becomes 0.115 and stays, while
    /// 0.1139 becomes 0.114 and drops to 0.11.
    /// </summary>
    [Theory]
    [InlineData(0.0123, 0.012)]
    [InlineData(0.05, 0.05)]
    [InlineData(0.0571, 0.056)]
    [InlineData(0.058, 0.058)]
    [InlineData(0.1139, 0.11)]
    [InlineData(0.1149, 0.115)]
    [InlineData(0.1181, 0.115)]
    [InlineData(0.599, 0.595)]
    [InlineData(0.6, 0.6)]
    [InlineData(0.637, 0.63)]
    [InlineData(1.2345, 1.23)]
    public void Values_snap_down_onto_the_grid(double value, double snapped) =>
        Assert.Equal(snapped, FirebaseUserAnalytics.ProcessDouble(value), 9);

    /// <summary>
    /// With nothing saved, 0.000 itself is sent. Steps change width on the way: from 0.048 come
    /// 0.049 and 0.050, then 0.052. An estimate at or below the last step sends nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 0.0123, "0.000 0.001 0.002 0.003 0.004 0.005 0.006 0.007 0.008 0.009 0.010 0.011 0.012")]
    [InlineData("0.048", 0.0571, "0.049 0.050 0.052 0.054 0.056")]
    [InlineData("0.098", 0.1139, "0.100 0.105 0.110")]
    [InlineData("0.098", 0.1149, "0.100 0.105 0.110 0.115")]
    [InlineData("0.6", 0.637, "0.610 0.620 0.630")]
    [InlineData("0.012", 0.0124, "")]
    [InlineData("0.012", 0.005, "")]
    public void Events_go_out_for_every_grid_step_passed(string? lastSent, double estimate, string expected)
    {
        if (lastSent != null) LastSent(lastSent);
        double before = FirebaseUserAnalytics.LastSentEstLTV;

        FirebaseUserAnalytics.SendEstLTVUpdatedEvents(estimate);

        var values = expected.Length == 0 ? [] : expected.Split(' ');
        // Event names carry an "f" for the decimal point, so 0.012 ends in "0f012".
        Assert.Equal(values.Select(v => "WG_conv_est_" + v.Replace('.', 'f')), _sent);
        string last = values.Length == 0 ? before.ToString("F3", CultureInfo.InvariantCulture) : values[^1];
        Assert.Equal(double.Parse(last, CultureInfo.InvariantCulture), FirebaseUserAnalytics.LastSentEstLTV, 9);
        if (values.Length > 0) Assert.Equal(last, Prefs.GetString(FirebaseUserAnalytics.LastSentKey, ""));
    }

    [Fact]
    public void The_last_value_sent_survives_a_restart()
    {
        // Sends 0.000, 0.001 and 0.002. After the reload only 0.003 is left to send, so the
        // position came from Prefs.
        FirebaseUserAnalytics.SendEstLTVUpdatedEvents(0.0021);
        FirebaseUserAnalytics.Load();
        _sent.Clear();
        FirebaseUserAnalytics.SendEstLTVUpdatedEvents(0.003);
        Assert.Equal(["WG_conv_est_0f003"], _sent);
    }
}
