/*
 * Checks the user properties kept for analytics: their defaults, the text sent for each, and what
 * survives a restart. Changes go through static methods that update memory and Prefs and call
 * Send, which the constructor redirects to a list; Dispose puts the real sender back. Restart only
 * reloads from Prefs, so a value seen after it must have been saved.
 */
using Engine.Platform;
using Services.Tests.Analytics;
using Services.Tracking;

namespace Services.Tests.Tracking;

[Collection("Static state")]
public sealed class UserPropertiesTests : IDisposable
{
    private readonly AnalyticsFixture _f = new();
    private readonly List<(string Name, string? Value)> _sent = new();

    public UserPropertiesTests() => UserProperties.Send = (name, value) => _sent.Add((name, value));

    public void Dispose()
    {
        UserProperties.Send = Services.Analytics.WG_AnalyticsUtility.SetUserProperty;
        _f.Dispose();
    }

    private static void Restart() => UserProperties.Load();

    [Fact]
    public void A_fresh_install_reads_as_defaults()
    {
        Assert.Equal("Not-Set", UserProperties.WG_PNPermission);
        Assert.Equal("0", UserProperties.WG_count_INT);
        Assert.Equal("0", UserProperties.WG_count_RV);
        Assert.Equal("0", UserProperties.WG_count_Banner);
        Assert.Equal("0.000000", UserProperties.WG_estLTV_ALL);
        Assert.Equal("0", UserProperties.WG_undisclosed_ALL);
        Assert.Equal("True", UserProperties.WG_ConfigNotChanged);
        Assert.Null(UserProperties.WG_Tracker);
        Assert.Equal(0, UserProperties.WG_BuildNumber);
    }

    /// <summary>
    /// Zero means never asked and one means denied; every other number tried, even a negative one,
    /// reads as allowed.
    /// </summary>
    [Theory]
    [InlineData(0, "Not-Set")]
    [InlineData(1, "Denied")]
    [InlineData(2, "Allowed")]
    [InlineData(-3, "Allowed")]
    public void The_notification_permission_is_read_at_load(int stored, string text)
    {
        // The text is worked out at load, so the stored number has no effect until Restart.
        Prefs.SetInt("WG_PNPermission", stored);
        Restart();
        Assert.Equal(text, UserProperties.WG_PNPermission);
    }

    [Fact]
    public void Counts_and_estimates_are_saved_sent_and_survive_a_restart()
    {
        double? raised = null;
        // Kept in a variable so that the same delegate can be removed in the finally block; the
        // event is static and would go on calling it.
        Action<double> listener = v => raised = v;
        UserProperties.UserLTVChanged += listener;
        try
        {
            UserProperties.Increase_WG_count_INT(2);
            UserProperties.Increase_WG_undisclosed_RV(1);
            UserProperties.Increase_WG_estLTV_INT(0.0012);
            UserProperties.Increase_WG_estLTV_RV(0.0005);
            // The event carries the total over all ad kinds, 0.0012 + 0.0005, not the last amount
            // added.
            Assert.Equal(0.0017, raised!.Value, 12);

            // Each increase sends its own property first and the matching total straight after.
            // The interstitial count has no total, so it is sent alone.
            Assert.Equal(
            [
                ("WG_count_INT", "2"), ("WG_undisclosed_RV", "1"), ("WG_undisclosed_ALL", "1"),
                ("WG_estLTV_INT", "0.001200"), ("WG_estLTV_ALL", "0.001200"),
                ("WG_estLTV_RV", "0.000500"), ("WG_estLTV_ALL", "0.001700"),
            ], _sent);

            Restart();
            Assert.Equal("2", UserProperties.WG_count_INT);
            Assert.Equal("1", UserProperties.WG_undisclosed_ALL);
            Assert.Equal("0.001700", UserProperties.WG_estLTV_ALL);
            // The sum is exact to fifteen places after the reload, finer than the six decimals
            // that are sent.
            Assert.Equal(0.0017, UserProperties.WG_estLTV_ALL_DOUBLE, 15);
        }
        finally
        {
            UserProperties.UserLTVChanged -= listener;
        }
    }

    [Fact]
    public void A_negative_estimate_changes_nothing_and_zero_sends_again()
    {
        int raised = 0;
        Action<double> listener = _ => raised++;
        UserProperties.UserLTVChanged += listener;
        try
        {
            // A negative amount is turned away before anything is saved, sent or raised. Zero
            // passes and goes through all three.
            UserProperties.Increase_WG_estLTV_RV(-0.5);
            Assert.Empty(_sent);
            Assert.False(Prefs.HasKey("WG_estLTV_RV"));

            UserProperties.Increase_WG_estLTV_RV(0);
            Assert.Equal([("WG_estLTV_RV", "0.000000"), ("WG_estLTV_ALL", "0.000000")], _sent);
            Assert.Equal(1, raised);
            // The saved text is the plain number, not the six-decimal form that is sent.
            Assert.Equal("0", Prefs.GetString("WG_estLTV_RV", ""));
        }
        finally
        {
            UserProperties.UserLTVChanged -= listener;
        }
    }

    [Fact]
    public void The_config_flag_falls_when_a_different_config_follows_and_stays_down()
    {
        UserProperties.SetWG_ConfigApplied("A");
        UserProperties.SetWG_ConfigApplied("A");
        Assert.Equal("True", UserProperties.WG_ConfigNotChanged);
        // The first config has nothing to be compared with, so only the second call sends the
        // flag.
        Assert.Equal([("WG_ConfigApplied", "A"), ("WG_ConfigApplied", "A"), ("WG_ConfigNotChanged", "True")], _sent);

        UserProperties.SetWG_ConfigApplied("B");
        Assert.Equal("False", UserProperties.WG_ConfigNotChanged);
        Assert.Equal(("WG_ConfigNotChanged", "False"), _sent[^1]);

        Restart();
        Assert.Equal("False", UserProperties.WG_ConfigNotChanged);
        // Repeating C would count as unchanged by itself, but a flag that has fallen stays down.
        UserProperties.SetWG_ConfigApplied("C");
        UserProperties.SetWG_ConfigApplied("C");
        Assert.Equal("False", UserProperties.WG_ConfigNotChanged);
        // The default here is 1, so reading 0 proves that the fallen flag was saved.
        Assert.Equal(0, Prefs.GetInt("WG_ConfigNotChanged", 1));
    }

    [Fact]
    public void A_first_config_after_a_restart_does_not_count_as_a_change()
    {
        UserProperties.SetWG_ConfigApplied("A");
        Restart();
        // The comparison uses only configs applied since the load, so B after a restart is a first
        // config and no flag is sent.
        UserProperties.SetWG_ConfigApplied("B");
        Assert.Equal("True", UserProperties.WG_ConfigNotChanged);
        Assert.Equal([("WG_ConfigApplied", "A"), ("WG_ConfigApplied", "B")], _sent);
    }

    /// <summary>
    /// Four digits is a minimum: 12345 is not cut, and a minus sign is added in front of the four.
    /// </summary>
    [Theory]
    [InlineData(7, "0007")]
    [InlineData(-1, "-0001")]
    [InlineData(0, "0000")]
    [InlineData(12345, "12345")]
    public void The_build_number_is_sent_with_four_digits(int build, string text)
    {
        UserProperties.SetWG_BuildNumber(build);
        Assert.Equal(("WG_BuildNumber", text), _sent.Single());
        Assert.Equal(build, UserProperties.WG_BuildNumber);
    }

    [Fact]
    public void A_damaged_saved_estimate_counts_as_zero_with_an_error()
    {
        Prefs.SetString("WG_estLTV_INT", "lots");
        Prefs.SetString("WG_estLTV_RV", "0.25");
        Restart();
        // The total is rebuilt at load from the separate estimates, so the unreadable one adds
        // zero and the 0.25 still counts.
        Assert.Equal("0.250000", UserProperties.WG_estLTV_ALL);
        Assert.Contains(_f.Errors, e => e.Contains("WG_estLTV_INT", StringComparison.Ordinal));
    }

    [Fact]
    public void Force_set_all_again_sends_the_text_properties_in_order()
    {
        UserProperties.SetWG_Tracker("tok");
        // Drops the send made by SetWG_Tracker, leaving only what the forced round sends.
        _sent.Clear();

        UserProperties.ForceSetAllAgain();

        // Properties that were never set are sent too, while WG_BuildNumber is not part of the
        // round.
        Assert.Equal(
        [
            "WG_PNPermission", "WG_Tracker", "WG_TrackerName", "WG_ConfigApplied", "WG_ConfigNotChanged", "WG_ConfigInCache",
            "WG_UID", "WG_count_INT", "WG_count_RV", "WG_count_Banner", "WG_CGI", "WG_ConversionValue", "WG_estLTV_ALL",
            "WG_estLTV_INT", "WG_estLTV_RV", "WG_estLTV_Banner", "WG_undisclosed_ALL", "WG_undisclosed_INT",
            "WG_undisclosed_RV", "WG_undisclosed_Banner",
        ], _sent.Select(s => s.Name));
        Assert.Equal("tok", _sent[1].Value);
    }
}
