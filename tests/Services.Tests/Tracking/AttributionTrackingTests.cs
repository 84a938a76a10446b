/*
 * Checks what reaches attribution: ad-goal events, consent reports, events with progress tracing,
 * and the install attribution that becomes user properties. It also covers the first-day test of
 * IOSATTConversionManager, which rests on a saved install time and the wall clock. The constructor
 * starts the attribution service and sets the goal tokens after the fixture has been built; tests
 * then read the recorded "attribution" events back from the fixture. Goal points and indexes live
 * in Prefs, so a test can seed them as if left by an earlier run.
 */
using Engine.Platform;
using Sdk.Attribution;
using Services.Analytics;
using Services.Tests.Analytics;
using Services.Tracking;

namespace Services.Tests.Tracking;

[Collection("Static state")]
public sealed class AttributionTrackingTests : IDisposable
{
    private static readonly WG_AppTrackingConfig Goals = new()
    {
        AdGoal1ID = "goal1", AdGoal2ID = "goal2", AdGoal3ID = "goal3",
    };

    private readonly AnalyticsFixture _f = new();

    public AttributionTrackingTests()
    {
        AttributionService.Start(new AttributionConfig("testtoken123", AttributionEnvironment.Sandbox));
        WG_AppTrackingAnalyticUtility.Use(Goals);
    }

    public void Dispose() => _f.Dispose();

    private List<string> Tokens() => _f.EventNames("attribution");

    [Fact]
    public void Twenty_five_interstitials_reach_the_first_goal_once()
    {
        // One ad more than needed, to show that the goal is not sent again. An interstitial is
        // worth ten points, so 26 make 260.
        for (int i = 0; i < 26; i++) WG_AppTrackingAnalyticUtility.SetInterstitialAdCount();

        Assert.Equal(["goal1"], Tokens());
        Assert.Equal(26, Prefs.GetInt("WG_AD_INT_COUNT"));
        Assert.Equal(260, Prefs.GetInt("AppTrackingAdGoalPoints"));
        // The saved index has moved on to the second goal, which keeps further points from
        // repeating the first.
        Assert.Equal(1, Prefs.GetInt("AppTrackingAdGoalIndex"));
    }

    [Fact]
    public void Rewarded_and_interstitial_points_add_up_to_the_goals_in_order()
    {
        // The counts fit 25 points for a rewarded ad: 10 × 25 = 250 for goal1, plus 15 × 10 = 400
        // for goal2, plus 8 × 25 = 600 for goal3. The check after fourteen interstitials, at 390,
        // shows that goal2 does not come early.
        for (int i = 0; i < 10; i++) WG_AppTrackingAnalyticUtility.SetRewardedAdCount();
        Assert.Equal(["goal1"], Tokens());
        for (int i = 0; i < 14; i++) WG_AppTrackingAnalyticUtility.SetInterstitialAdCount();
        Assert.Equal(["goal1"], Tokens());
        WG_AppTrackingAnalyticUtility.SetInterstitialAdCount();
        Assert.Equal(["goal1", "goal2"], Tokens());
        for (int i = 0; i < 8; i++) WG_AppTrackingAnalyticUtility.SetRewardedAdCount();
        Assert.Equal(["goal1", "goal2", "goal3"], Tokens());
        Assert.Equal(18, Prefs.GetInt("WG_AD_REW_COUNT"));
    }

    [Fact]
    public void Points_saved_in_an_earlier_run_count_towards_the_next_goal()
    {
        // Both values are needed: 590 plus ten reaches 600, and index 2 says that the first two
        // goals are already done, so only goal3 goes out.
        Prefs.SetInt("AppTrackingAdGoalPoints", 590);
        Prefs.SetInt("AppTrackingAdGoalIndex", 2);
        WG_AppTrackingAnalyticUtility.SetInterstitialAdCount();
        Assert.Equal(["goal3"], Tokens());
    }

    [Theory]
    [InlineData(true, "1")]
    [InlineData(false, "0")]
    public void The_consent_report_carries_ok(bool status, string ok)
    {
        var manager = new AppTrackingManager { appTrackingManagerConfig = new AppTrackingManagerConfig { ucsId = "ucs1" } };
        manager.TrackUCS(status);
        var e = _f.Read("attribution").Single();
        Assert.Equal("ucs1", e.Name);
        // The consent status travels as callback text, "1" or "0", not as a boolean.
        Assert.Equal(ok, e.Find("callback:ok")?.TextValue);
    }

    [Fact]
    public void Without_a_consent_token_nothing_is_reported()
    {
        new AppTrackingManager { appTrackingManagerConfig = new AppTrackingManagerConfig() }.TrackUCS(true);
        // A manager with no configuration at all must be as quiet as one whose configuration lacks
        // the token.
        new AppTrackingManager().TrackUCS(true);
        Assert.Empty(Tokens());
    }

    [Fact]
    public void An_event_with_tracing_carries_only_the_progress_keys_present()
    {
        var manager = new AppTrackingManager();
        var e = new AppTrackingEvent("show1");
        e.setRevenue(0.02, "USD");
        e.addCallbackParameter("med", "applovin");
        e.addPartnerParameter("p", "v");
        e.setTransactionId("tx");
        manager.TrackEvent(e, withGameProgressTracing: true);

        var recorded = _f.Read("attribution").Single();
        // Order counts: revenue, currency and transaction id come first whatever the order of the
        // calls, then the tracing keys, then the event's own callback and partner parameters. With
        // no clicks or levels played, only two tracing keys appear.
        Assert.Equal(
        [
            "revenue=0.02", "currency=\"USD\"", "transaction_id=\"tx\"", "callback:TriggerAction=\"[NO_CLICKS_YET]\"",
            "callback:PrevOppLevelIndex=\"-1\"", "callback:med=\"applovin\"", "partner:p=\"v\"",
        ], recorded.Parameters.Select(p => p.ToString()));
    }

    [Fact]
    public void An_empty_token_is_refused_with_a_log_line()
    {
        WG_AppTrackingAnalyticUtility.SendAppTrackingAnalyticEvent("", false, [new("a", "b")]);
        // The message must match a whole log entry, and the check after it shows that the refused
        // event is not sent.
        Assert.Contains("Send App Tracking Analytic error \"EVENT TOKEN IS EMPTY\" - while sending ", _f.Errors);
        Assert.Empty(Tokens());
    }

    [Fact]
    public void The_attribution_becomes_user_properties()
    {
        // The constructor has already started attribution with another token, so the statics are
        // reset before the manager makes its own start.
        Statics.ResetAll();
        var sent = new List<(string, string?)>();
        UserProperties.Send = (n, v) => sent.Add((n, v));
        try
        {
            // The answer takes 0.2 seconds, so the manager is not yet initialized right after
            // Initialize but is once half a second has run.
            AttributionService.SettingsOverride = new AttributionSettings { LatencySeconds = 0.2f };
            var manager = new AppTrackingManager();
            manager.Initialize(new AppTrackingManagerConfig { appToken = "apptoken1234" });
            Assert.False(manager.isInitilized);

            _f.Host.RunSeconds(0.5);

            Assert.True(manager.isInitilized);
            Assert.Equal(("WG_Tracker", "organic"), sent[0]);
            Assert.Equal(("WG_TrackerName", "Organic"), sent[1]);
            Assert.Equal("WG_UID", sent[2].Item1);
            Assert.NotNull(_f.Host.World.FindObject("Adjust"));
        }
        finally
        {
            // Send is static, so it is put back even when an assertion fails; otherwise later
            // tests would write into this test's list.
            UserProperties.Send = WG_AnalyticsUtility.SetUserProperty;
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(23, true)]
    [InlineData(25, false)]
    [InlineData(24 * 30, false)]
    public void The_first_day_lasts_twenty_four_hours_from_the_first_run(int hoursLater, bool inFirstDay)
    {
        // Counting runs from the install moment, not by calendar day: 23 hours after 22:30 is
        // 21:30 the next day and still inside, while 25 hours is outside.
        WallClock.Set(new DateTime(2026, 3, 14, 22, 30, 0, DateTimeKind.Utc));
        IOSATTConversionManager.SkAdNetworkRegisterAppForNetworkAttribution();
        Assert.Equal("03/14/2026 22:30:00", Prefs.GetString(IOSATTConversionManager.InstallDateKey));

        WallClock.Advance(TimeSpan.FromHours(hoursLater));
        // Registering again must leave the saved install time alone, or the first day would start
        // over at each run.
        IOSATTConversionManager.SkAdNetworkRegisterAppForNetworkAttribution();

        Assert.Equal(inFirstDay, IOSATTConversionManager.IsInFirstDay);
        Assert.Equal("03/14/2026 22:30:00", Prefs.GetString(IOSATTConversionManager.InstallDateKey));
    }

    [Theory]
    [InlineData(null, -1)]
    [InlineData("not a date", -1)]
    [InlineData("03/14/2026 22:30:00", 0)]
    public void Without_a_readable_install_time_or_with_the_stop_flag_it_is_not_the_first_day(string? installed, int stop)
    {
        // At 23:00 the third case is only half an hour old, so its stop value of 0 alone explains
        // the false answer.
        WallClock.Set(new DateTime(2026, 3, 14, 23, 0, 0, DateTimeKind.Utc));
        if (installed != null) Prefs.SetString(IOSATTConversionManager.InstallDateKey, installed);
        Prefs.SetInt(IOSATTConversionManager.StopCheckingDateKey, stop);
        Assert.False(IOSATTConversionManager.IsInFirstDay);
    }

    [Fact]
    public void A_changed_install_time_is_read_anew()
    {
        WallClock.Set(new DateTime(2026, 3, 14, 23, 0, 0, DateTimeKind.Utc));
        var answers = new List<bool>();
        // Each text is asked about twice, so both a fresh reading and a repeated one are checked.
        // The good time returns after a bad and an old one, which shows that an earlier answer is
        // not kept for a changed text.
        foreach (string installed in new[] { "not a date", "03/14/2026 22:30:00", "03/10/2026 22:30:00", "03/14/2026 22:30:00" })
        {
            Prefs.SetString(IOSATTConversionManager.InstallDateKey, installed);
            answers.Add(IOSATTConversionManager.IsInFirstDay);
            answers.Add(IOSATTConversionManager.IsInFirstDay);
        }
        Assert.Equal([false, false, true, true, false, false, true, true], answers);
    }
}
