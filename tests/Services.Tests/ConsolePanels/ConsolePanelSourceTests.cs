using DevConsole.Panels;
using Engine.Platform;
using Sdk.Analytics;
using Sdk.Attribution;
using Sdk.EventStore;
using Sdk.Mediation;
using Services.ConsolePanels;
using Services.Hub;
using Services.Tests.Ads;
using Services.Tests.Analytics;
using Services.Tests.Hub;
using Services.Tests.RemoteConfig;

namespace Services.Tests.ConsolePanels;

[Collection("Static state")]
public sealed class ConsolePanelSourceTests
{
    [Fact]
    public void The_analytics_source_hands_over_what_each_stand_in_records_as_it_records()
    {
        using var f = new AnalyticsFixture();
        // These two services are started before the source, so nothing their start records can
        // appear in the feed.
        GameAnalyticsService.Start(new GameAnalyticsSettings { GameKey = "key", Build = "1" });
        AttributionService.Start(new AttributionConfig("testtoken123", AttributionEnvironment.Sandbox));
        var source = new AnalyticsPanelSource();
        var feed = new ConsoleAnalyticsFeed();
        source.Start(feed);
        try
        {
            FirebaseAnalyticsService.LogEvent("level_start", [EventParameter.Integer("level", 3), EventParameter.Text("skin", "gold")]);
            FirebaseAnalyticsService.SetUserProperty("WG_count_INT", "7");
            GameAnalyticsService.NewDesignEvent("Level:3:Start", 2.5f);
            AttributionService.TrackEvent(new AttributionEvent("ev1tok"));
        }
        finally
        {
            source.Stop();
        }
        // Sent after Stop and therefore missing from the four records expected below, which shows
        // that the source no longer listens.
        FirebaseAnalyticsService.LogEvent("after_stop");

        var held = new List<ConsoleAnalyticsRecord>();
        feed.CopyTo(held);
        // Records of different services share one feed in the order they were made. An attribution
        // event has its token as its name.
        Assert.Equal(
            [("firebase", "event", "level_start"), ("firebase", "user_property", "WG_count_INT"), ("gameanalytics", "event", "Level:3:Start"), ("attribution", "event", "ev1tok")],
            held.Select(r => (r.Service, r.Kind, r.Name)));
        var parameters = new List<(string, string)>();
        // Parameters are turned into text from the payload on request. Text values are quoted and
        // numbers are not, so skin reads "gold" in quotes while level reads 3.
        source.DescribeParameters(held[0].Payload, parameters);
        Assert.Equal([("level", "3"), ("skin", "\"gold\"")], parameters);
        parameters.Clear();
        source.DescribeParameters(held[2].Payload, parameters);
        Assert.Equal([("value", "2.5")], parameters);
    }

    [Fact]
    public void The_remote_config_source_lists_the_values_in_use_the_keys_without_one_and_the_last_fetch()
    {
        // The server has to exist before Boot, which is given its address. Its JSON sets only
        // ConfigID and AU_I, so these are the two values expected with the origin "remote".
        using var server = new LoopbackConfigServer("""{"ConfigID":"remote-7","AU_I":"int-remote"}""");
        using var h = new StartupHarness();
        var source = new RemoteConfigPanelSource();
        try
        {
            // Taken before the boot, so the later comparison shows that starting and fetching
            // changed the version.
            int before = source.Version;
            Assert.Equal("not started", source.FetchState.Status);
            h.Boot(server.Url);
            Assert.True(h.RunUntil(() => WharfgateInitializer.IsMainSceneLoaded, 3.0));
            Assert.NotEqual(before, source.Version);

            var values = new List<ConsoleConfigValue>();
            source.CopyValues(values);
            // The panel relies on ordinal key order, so the copied list is compared with a sorted
            // version of itself.
            Assert.Equal(values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => v.Key), values.Select(v => v.Key));
            Assert.Contains(new ConsoleConfigValue("ConfigID", "remote-7", "remote"), values);
            Assert.Contains(new ConsoleConfigValue("AU_I", "int-remote", "remote"), values);
            // AU_R is not in the served JSON and is listed as "static". The next check asks that
            // every key in ReadKeys appears, whether or not the server supplied it.
            Assert.Contains(new ConsoleConfigValue("AU_R", "", "static"), values);
            Assert.All(RemoteConfigPanelSource.ReadKeys, k => Assert.Contains(values, v => v.Key == k));
            var fetched = source.FetchState;
            Assert.Equal("success", fetched.Status);
            Assert.NotNull(fetched.LastFetchTime);

            int settled = source.Version;
            // Reading the version must not change it, or a panel that polls would redraw without
            // end.
            Assert.Equal(settled, source.Version);
            source.FetchNow();
            Assert.NotEqual(settled, source.Version);
            // Lets the second fetch finish before the harness and the server are disposed.
            Assert.True(h.RunUntil(() => source.FetchState.Status == "success" && RCManagerIsIdle(), 3.0));
        }
        finally
        {
            source.Stop();
        }
    }

    private static bool RCManagerIsIdle() => Services.RemoteConfig.RCManager.IsFetchingCompleted;

    [Fact]
    public void The_ads_source_counts_retries_and_tells_when_the_next_request_goes()
    {
        // The manager is left unstarted so that the source can be seen in its "not started" state
        // first. The options make requests go unfilled after a short delay, with a fixed seed for
        // repeatable runs.
        using var f = new AdsFixture("nofill,latency=0.25,seed=3", start: false);
        var source = new AdsPanelSource(() => f.Manager);
        source.Start();
        try
        {
            var formats = new List<ConsoleAdFormatState>();
            source.CopyFormats(formats);
            // The order of the formats is fixed, and the tests below depend on it when they pick
            // element 0 for interstitial and 1 for rewarded.
            Assert.Equal(["INTERSTITIAL", "REWARDED", "BANNER"], formats.Select(s => s.Format));
            Assert.All(formats, s => Assert.Equal("not started", s.LoadState));

            // Sets the wall clock to a known moment, so the time of the next retry can be compared
            // exactly instead of within a tolerance.
            WallClock.Set(new DateTime(2026, 4, 5, 6, 0, 0, DateTimeKind.Utc));
            f.Manager.Initialize();
            // The first request and its retry after 2 s have failed: the next waits 4 s.
            var failures = 0;
            // Subscribing after Initialize still catches the first failure, because the answer
            // comes only after the simulated latency.
            f.Sdk.Interstitial.LoadFailed += (_, _) => failures++;
            Assert.True(f.Host.RunUntil(() => failures == 2, 10_000));
            formats.Clear();
            source.CopyFormats(formats);

            var interstitial = formats[0];
            Assert.Equal(2, interstitial.RetryCount);
            Assert.StartsWith("waiting to retry after error", interstitial.LoadState);
            // The source gives the retry as a point in time, the current wall clock plus the 4 s
            // wait, so the console can count down to it.
            Assert.Equal(WallClock.UtcNow.AddSeconds(4), interstitial.NextRetry);
            Assert.Null(interstitial.Network);

            int version = source.Version;
            // No frame runs here. Moving the clock 5 s, past the 4 s wait, must change the version
            // by itself, since the shown state depends on the time too.
            WallClock.Set(WallClock.UtcNow.AddSeconds(5));
            Assert.NotEqual(version, source.Version);
        }
        finally
        {
            // The clock is static, so a time left set would leak into later tests.
            WallClock.Reset();
            source.Stop();
        }
    }

    [Fact]
    public void The_ads_source_shows_the_last_fill_of_each_format()
    {
        using var f = new AdsFixture(start: false);
        var source = new AdsPanelSource(() => f.Manager);
        source.Start();
        try
        {
            f.Manager.Initialize();
            // A banner has no separate ready state to wait for here: it goes on screen once
            // filled, which is why its load state below is "shown" and not "ready".
            Assert.True(f.Host.RunUntil(() => f.Sdk.IsInterstitialReady(AdsFixture.Interstitial) && f.Sdk.IsRewardedAdReady(AdsFixture.Rewarded) && f.Sdk.IsBannerShowing(AdsFixture.Banner), 600));
            var formats = new List<ConsoleAdFormatState>();
            source.CopyFormats(formats);

            Assert.Equal(["ready", "ready", "shown"], formats.Select(s => s.LoadState));
            Assert.All(formats, s => Assert.Equal("Sandbox Exchange", s.Network));
            // After a fill the retry fields are back at rest, with a count of 0 and no next time.
            Assert.All(formats, s => Assert.Equal((0, (DateTime?)null), (s.RetryCount, s.NextRetry)));
            Assert.StartsWith("sandbox-exchange-inter-", formats[0].LineItem);
            Assert.Equal((0.02, RevenuePrecision.Exact), (formats[0].Revenue!.Value, formats[0].RevenuePrecision));

            int version = source.Version;
            f.Manager.ShowRewardedVideo(AdsFixture.Rewarded, "Triple", "");
            // The change to "showing" is not immediate, so frames run before the version and the
            // state are read.
            f.Host.Frame();
            f.Host.Frame();
            Assert.NotEqual(version, source.Version);
            formats.Clear();
            source.CopyFormats(formats);
            Assert.Equal("showing", formats[1].LoadState);
        }
        finally
        {
            source.Stop();
        }
    }

    [Fact]
    public void Registration_gives_the_console_every_source()
    {
        ConsolePanelRegistration.Register();
        try
        {
            Assert.IsType<AnalyticsPanelSource>(ConsolePanelSources.Analytics);
            Assert.IsType<RemoteConfigPanelSource>(ConsolePanelSources.RemoteConfig);
            Assert.IsType<AdsPanelSource>(ConsolePanelSources.Ads);
        }
        finally
        {
            // The slots are static; clearing them keeps these sources from being seen by other
            // tests.
            ConsolePanelSources.Analytics = null;
            ConsolePanelSources.RemoteConfig = null;
            ConsolePanelSources.Ads = null;
        }
    }
}
