/*
 * Tests the analytics, remote configuration and ads panels against in-memory sources. The sources
 * must be in ConsolePanelSources before the overlay is built, which WithSources takes care of. A
 * test then shows a view, runs a frame so that the panel fills its list, and compares the texts
 * returned by Rows. Several tests change a source while its panel is open, to pin down when new
 * data is taken up. The last ones cover panels without a source and how a panel is put away.
 */
using DevConsole.Panels;
using DevConsole.Tools;
using Engine.Core;
using Engine.Input;

namespace DevConsole.Tests;

[Collection("Static state")]
public sealed class LivePanelsTests
{
    private sealed class FakeAnalytics : IConsoleAnalyticsSource
    {
        /// <summary>
        /// Stays null until the console calls Start, so it also tells whether the source was
        /// started.
        /// </summary>
        public ConsoleAnalyticsFeed? Feed;

        public void Start(ConsoleAnalyticsFeed feed) => Feed = feed;

        /// <summary>
        /// Add passes its parameters as the payload, an array of string pairs. Tuple element names
        /// do not exist at run time, so the unnamed pattern matches it; a payload of another type
        /// adds nothing.
        /// </summary>
        public void DescribeParameters(object? payload, List<(string Name, string Value)> into)
        {
            if (payload is (string, string)[] pairs) into.AddRange(pairs);
        }

        /// <summary>
        /// Each record carries the same fixed time, which makes the row texts predictable. Start
        /// must have run before, as the feed is used without a null check.
        /// </summary>
        public void Add(string service, string name, string kind = "event", params (string, string)[] parameters) =>
            Feed!.Add(new ConsoleAnalyticsRecord(new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc), service, kind, name, parameters));
    }

    private sealed class FakeConfig : IConsoleRemoteConfigSource
    {
        public int Version { get; set; }

        public List<ConsoleConfigValue> Values = new();

        public ConsoleFetchState FetchState { get; set; } = new(null, "no fetch ended yet");

        public int Fetches;

        public void CopyValues(List<ConsoleConfigValue> into) => into.AddRange(Values);

        /// <summary>
        /// Brings no values itself. It counts the call and raises Version, so a test puts the new
        /// values and fetch state in place beforehand.
        /// </summary>
        public void FetchNow()
        {
            Fetches++;
            Version++;
        }
    }

    private sealed class FakeAds : IConsoleAdsSource
    {
        /// <summary>
        /// Raised by the test itself, separately from changes to Formats, so that a change can be
        /// made without being announced.
        /// </summary>
        public int Version { get; set; }

        public bool Started;

        public List<ConsoleAdFormatState> Formats = new();

        public void Start() => Started = true;

        public void CopyFormats(List<ConsoleAdFormatState> into) => into.AddRange(Formats);
    }

    /// <summary>
    /// Leaves out row objects with a negative index and sorts the others, so the result follows the
    /// list's entries whatever order the row objects have.
    /// </summary>
    private static List<string> Rows(ConsoleLivePanel panel) =>
        panel.List.Rows.Where(r => r.Index >= 0).OrderBy(r => r.Index).Select(r => r.Text.Value).ToList();

    /// <summary>
    /// The order matters: a reset after the assignments would clear the sources, so it comes first
    /// and the harness is told not to reset again. A null argument means the application has no
    /// such source.
    /// </summary>
    private static OverlayHarness WithSources(FakeAnalytics? analytics = null, FakeConfig? config = null, FakeAds? ads = null)
    {
        Statics.ResetAll();
        ConsolePanelSources.Analytics = analytics;
        ConsolePanelSources.RemoteConfig = config;
        ConsolePanelSources.Ads = ads;
        return new OverlayHarness(resetFirst: false);
    }

    [Fact]
    public void Sources_start_only_when_the_console_is_built_for_an_allowed_device()
    {
        var analytics = new FakeAnalytics();
        var ads = new FakeAds();
        using (var rejected = new ConsoleHarness())
        {
            // Set after the harness is made, because its constructor resets the statics.
            ConsolePanelSources.Analytics = analytics;
            ConsolePanelSources.Ads = ads;
            rejected.Console.DecideAccess("someone-else");
            rejected.Host.Frame();
            Assert.Null(analytics.Feed);
            Assert.False(ads.Started);
            Assert.Null(InGameConsoleTools._instance);
        }
        // Uses the same two fakes, which the rejected console left unstarted, so a start seen now
        // comes from this build.
        using var h = WithSources(analytics, ads: ads);
        Assert.NotNull(analytics.Feed);
        Assert.True(ads.Started);
    }

    [Fact]
    public void Analytics_events_show_newest_first_with_counts_per_service_and_parameters_on_tap()
    {
        var analytics = new FakeAnalytics();
        using var h = WithSources(analytics);
        analytics.Add("firebase", "level_start", parameters: ("level", "3"));
        analytics.Add("gameanalytics", "Level:3:Start");
        analytics.Add("firebase", "WG_count", "user_property", ("value", "\"7\""));
        h.Tools.Show(ConsoleView.Analytics);
        h.Host.Frame();
        var panel = h.Tools.AnalyticsPanel;

        // All three records have the same time, so newest first can come only from the order of
        // arrival. A kind other than "event" is shown in brackets before the name.
        Assert.Equal(["04:05:06.000  firebase  ·  [property] WG_count", "04:05:06.000  gameanalytics  ·  Level:3:Start", "04:05:06.000  firebase  ·  level_start"], Rows(panel));
        Assert.Equal(["firebase", "gameanalytics"], panel.Services);

        // The third row is the oldest event, level_start. Its parameter line comes from
        // DescribeParameters.
        h.Tap(panel.List.Rows[2].SceneObject);
        Assert.Equal("<b>level_start</b>\nfirebase · event · 2026-02-03 04:05:06.000 UTC\n<size=32>level = 3</size>\n", panel.DetailText);
    }

    [Fact]
    public void Analytics_events_filter_by_service_and_by_name_as_typed()
    {
        var analytics = new FakeAnalytics();
        using var h = WithSources(analytics);
        foreach (var name in new[] { "level_start", "level_end", "ad_impression" }) analytics.Add("firebase", name);
        analytics.Add("attribution", "w8d2mt");
        analytics.Add("facebook", "level_start");
        h.Tools.Show(ConsoleView.Analytics);
        h.Host.Frame();
        var panel = h.Tools.AnalyticsPanel;

        panel.ToggleService(panel.Services.ToList().IndexOf("firebase"));
        h.Host.Frame();
        // Toggling hides the three firebase events, and of five only those of attribution and
        // facebook remain.
        Assert.Equal(2, Rows(panel).Count);

        panel.NameField.Value = "LEVEL";
        h.Host.Frame();
        // The name filter ignores case and works together with the service filter: level_start of
        // firebase fits the text but stays hidden.
        Assert.Equal(["04:05:06.000  facebook  ·  level_start"], Rows(panel));

        panel.ToggleService(panel.Services.ToList().IndexOf("firebase"));
        h.Host.Frame();
        // With firebase back, its level_start and level_end join the one from facebook;
        // ad_impression and w8d2mt do not contain the text.
        Assert.Equal(3, Rows(panel).Count);

        // Events that come while the panel is shown join at the top.
        analytics.Add("firebase", "level_fail");
        h.Host.Frame();
        Assert.Equal("04:05:06.000  firebase  ·  level_fail", Rows(panel)[0]);
    }

    [Fact]
    public void The_analytics_feed_keeps_the_newest_events_up_to_its_capacity()
    {
        var feed = new ConsoleAnalyticsFeed(3);
        for (int i = 0; i < 5; i++) feed.Add(new ConsoleAnalyticsRecord(DateTime.UnixEpoch, "s", "event", "e" + i, null));
        var held = new List<ConsoleAnalyticsRecord>();
        feed.CopyTo(held);
        // e0 and e1 were pushed out by the later records. CopyTo gives the oldest first, the
        // reverse of the panel's rows.
        Assert.Equal(["e2", "e3", "e4"], held.Select(r => r.Name));
        Assert.Equal(3, feed.Count);
    }

    [Fact]
    public void The_remote_config_panel_lists_every_key_with_its_source_and_the_last_fetch()
    {
        var config = new FakeConfig
        {
            Values = [new("AU_B", "", "static"), new("ConfigID", "cfg-9", "remote"), new("InterstitialShowGap", "30", "default")],
            FetchState = new(new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc), "success"),
        };
        using var h = WithSources(config: config);
        h.Tools.Show(ConsoleView.RemoteConfig);
        h.Host.Frame();
        var panel = h.Tools.RemoteConfigPanel;

        Assert.Equal(["AU_B = (none)", "ConfigID = cfg-9", "InterstitialShowGap = 30"], Rows(panel));
        Assert.Equal("3 keys · last fetch: 2026-02-03 04:05:06 UTC · success", panel.StatusText);
        // The text colour follows the source of the value, here static for the first row and
        // default for the third.
        Assert.Equal(InGameConsoleRemoteConfigPanel.StaticColor, panel.List.Rows[0].Text.Color);
        Assert.Equal(InGameConsoleRemoteConfigPanel.DefaultColor, panel.List.Rows[2].Text.Color);
        h.Tap(panel.List.Rows[1].SceneObject);
        Assert.Equal("<b>ConfigID</b>\nsource: remote\n<size=32>cfg-9</size>", panel.DetailText);

        // The new value and state are in place before the tap, as the fake's FetchNow only
        // announces a change.
        config.Values[1] = new("ConfigID", "cfg-10", "remote");
        config.FetchState = new(null, "failed (error)");
        h.Tap(panel.FetchButton.SceneObject);
        h.Host.Frame();

        Assert.Equal(1, config.Fetches);
        Assert.Equal("ConfigID = cfg-10", Rows(panel)[1]);
        // A fetch state without a time reads "none yet" but still shows its result text.
        Assert.Equal("3 keys · last fetch: none yet · failed (error)", panel.StatusText);
        // The details of the key tapped earlier are refreshed too, without another tap.
        Assert.Contains("cfg-10", panel.DetailText);
    }

    [Fact]
    public void The_ads_panel_shows_each_format_with_its_fill_and_retries()
    {
        var ads = new FakeAds
        {
            Formats =
            [
                new("INTERSTITIAL", "waiting to retry after error 204", null, null, null, null, 2, new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc)),
                new("REWARDED", "ready", "Sandbox Exchange", "sandbox-exchange-rewarded-1234", 0.0125, "exact", 0, null),
                new("BANNER", "shown", "Quiet Network", "quiet-banner-1", -1, "undefined", 0, null),
            ],
        };
        using var h = WithSources(ads: ads);
        h.Tools.Show(ConsoleView.Ads);
        h.Host.Frame();
        var panel = h.Tools.AdsPanel;

        // Each format takes four rows, so REWARDED begins at index 4. A missing network reads
        // "none yet", a missing line item or retry time "-", and a revenue of -1 "undisclosed".
        Assert.Equal(
        [
            "INTERSTITIAL  ·  waiting to retry after error 204", "    last fill: none yet", "    line item: -", "    retries: 2  ·  next retry: 04:05:06 UTC",
            "REWARDED  ·  ready", "    last fill: Sandbox Exchange  ·  $0.0125 (exact)", "    line item: sandbox-exchange-rewarded-1234", "    retries: 0  ·  next retry: -",
            "BANNER  ·  shown", "    last fill: Quiet Network  ·  revenue undisclosed", "    line item: quiet-banner-1", "    retries: 0  ·  next retry: -",
        ], Rows(panel));

        ads.Formats[1] = ads.Formats[1] with { LoadState = "showing" };
        h.Host.Frame();
        // The record was replaced but Version was not raised, so the panel keeps its old rows.
        // Once Version changes, the next frame shows the new state.
        Assert.Equal("REWARDED  ·  ready", Rows(panel)[4]);
        ads.Version++;
        h.Host.Frame();
        Assert.Equal("REWARDED  ·  showing", Rows(panel)[4]);
    }

    [Fact]
    public void Without_sources_the_live_panels_say_so()
    {
        using var h = WithSources();
        h.Tools.Show(ConsoleView.RemoteConfig);
        h.Host.Frame();
        Assert.Equal("no remote configuration in this application", h.Tools.RemoteConfigPanel.StatusText);
        Assert.Empty(Rows(h.Tools.RemoteConfigPanel));
        h.Tools.Show(ConsoleView.Ads);
        h.Host.Frame();
        Assert.Empty(Rows(h.Tools.AdsPanel));
    }

    [Fact]
    public void The_switching_button_puts_a_live_panel_away_and_keeps_its_own_cycle()
    {
        using var h = WithSources();
        h.Tools.Show(ConsoleView.Ads);
        h.Host.Frame();

        h.Tap(h.View.SwitchingButton!.SceneObject);
        h.Host.Frame();

        // From a live panel the button leads to the logs, not to another live panel.
        Assert.Equal(ConsoleView.Logs, h.Tools.Current);
        Assert.False(h.Tools.AdsPanel.SceneObject.ActiveSelf);
        Assert.True(h.Logs.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_back_key_puts_a_live_panel_away_and_taps_on_the_tools_stay_off_the_game()
    {
        using var h = WithSources();
        var game = new SceneObject("game").AddComponent<GameTouches>();
        h.Tools.Show(ConsoleView.Logs);
        h.Host.Frame();

        h.Tap(h.Tools.SearchField.SceneObject);
        h.Tools.Show(ConsoleView.RemoteConfig);
        h.Host.Frame();
        h.Tap(h.Tools.RemoteConfigPanel.FetchButton.SceneObject);
        // One tap hit the search field and one the fetch button; neither may reach the game object
        // behind the overlay.
        Assert.Empty(game.Seen);

        h.Host.PressKey(Key.Escape);
        h.Host.Frame();
        Assert.Equal(ConsoleView.None, h.Tools.Current);
        // The back key takes away the view bar along with the panel.
        Assert.False(h.Tools.ViewBar.SceneObject.ActiveSelf);
    }
}
