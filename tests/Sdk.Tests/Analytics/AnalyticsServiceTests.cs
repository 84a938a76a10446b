/*
 * Checks what the three analytics front ends, GameAnalyticsService, FirebaseAnalyticsService and
 * FacebookService, write to the shared event store. Each test opens a StoreFixture, calls the
 * static services and reads the records back, so a dropped call shows as a missing record.
 * Switches such as starting or turning collection off are recorded as well, which lets a test
 * check their place among the events.
 */
using Engine.Core;
using Sdk.Analytics;
using Sdk.EventStore;
using Sdk.Tests.EventStore;

namespace Sdk.Tests.Analytics;

[Collection("Static state")]
public sealed class AnalyticsServiceTests
{
    [Fact]
    public void Design_events_count_only_after_the_start_and_while_submission_is_on()
    {
        using var f = new StoreFixture();
        GameAnalyticsService.NewDesignEvent("early");
        GameAnalyticsService.Start(new GameAnalyticsSettings { GameKey = "key", Build = "1.0" });
        GameAnalyticsService.NewDesignEvent("LevelComplete");
        GameAnalyticsService.NewDesignEvent("RC_ResponseTime", 1.5f);
        GameAnalyticsService.SetEnabledEventSubmission(false);
        GameAnalyticsService.NewDesignEvent("muted");

        var names = f.Read("gameanalytics").Select(e => $"{e.Kind}:{e.Name}:{string.Join(",", e.Parameters)}");

        // "early" came before the start and "muted" after the switch-off, so neither is stored,
        // while the start and the switch-off leave Setting records of their own.
        Assert.Equal(
            ["Setting:start:game_key=\"key\",build=\"1.0\"", "Event:LevelComplete:", "Event:RC_ResponseTime:value=1.5", "Setting:event_submission:enabled=false"],
            names);
    }

    [Fact]
    public void The_start_reads_the_settings_of_the_GameAnalytics_object()
    {
        using var f = new StoreFixture();
        var component = new SceneObject("GameAnalytics").AddComponent<GameAnalyticsComponent>();
        // Without this check, the comparison below could pass on a key missing from both sides.
        Assert.False(string.IsNullOrEmpty(component.Settings.GameKey));

        GameAnalyticsService.Start();

        Assert.True(GameAnalyticsService.IsStarted);
        Assert.Equal(component.Settings.GameKey, f.Read().Single().Find("game_key")?.TextValue);
    }

    [Theory]
    [InlineData("LevelComplete", true)]
    [InlineData("WG_conv_est_0f012", true)]
    [InlineData("1st", false)]
    [InlineData("has space", false)]
    [InlineData("firebase_open", false)]
    [InlineData("an_event_name_that_is_longer_than_forty_c", false)]
    public void Event_names_follow_the_service_rules(string name, bool kept)
    {
        // The long name in the last row has 41 characters, one over the limit of forty.
        using var f = new StoreFixture();
        FirebaseAnalyticsService.LogEvent(name, [EventParameter.Integer("m_score", 1)]);
        Assert.Equal(kept, f.Read().Any(e => e.Name == name));
    }

    [Fact]
    public void Parameters_past_the_limits_are_dropped_or_cut()
    {
        using var f = new StoreFixture();
        var many = Enumerable.Range(0, 30).Select(i => EventParameter.Integer("p" + i, i)).ToList();
        many[0] = EventParameter.Text("long", new string('x', 150));
        many[1] = EventParameter.Text("bad name", "v");
        FirebaseAnalyticsService.LogEvent("e", many.ToArray());

        var ps = f.Read().Single().Parameters;

        // Only the first 25 of the 30 are considered, and the badly named one uses up a place: p0
        // to p24 without p1 leaves 24. The 150-character text is cut to 100 instead of being
        // dropped.
        Assert.Equal(24, ps.Count);
        Assert.Equal(100, ps[0].TextValue!.Length);
        Assert.DoesNotContain(ps, p => p.Name == "bad name" || p.Name == "p25");
    }

    [Fact]
    public void Bad_parameter_names_are_dropped_every_time_among_names_seen_before()
    {
        using var f = new StoreFixture();
        var good = Enumerable.Range(0, 600).Select(i => EventParameter.Integer("p" + i, i)).ToArray();
        // Twenty per event stays under the limit of 25, so all 600 names get through and have been
        // seen before the bad ones arrive.
        for (int i = 0; i < good.Length; i += 20) FirebaseAnalyticsService.LogEvent("warm", good[i..(i + 20)]);
        // "p1 " differs from the accepted p1 only by its trailing space, so a loose match against
        // known names would let it in.
        string[] bad = ["bad name", "1st", "ga_reserved", "a_parameter_name_that_is_longer_than_forty", "p1 "];
        for (int round = 0; round < 2; round++)
            foreach (string name in bad)
                FirebaseAnalyticsService.LogEvent("mixed", [good[7], EventParameter.Integer(name, 1), good[300]]);

        var mixed = f.Read().Where(e => e.Name == "mixed").ToList();

        // Two rounds of five bad names make ten events; a bad parameter costs only itself, not its
        // event. The second round repeats names already refused once.
        Assert.Equal(10, mixed.Count);
        Assert.All(mixed, e => Assert.Equal(["p7", "p300"], e.Parameters.Select(p => p.Name)));
        Assert.Equal(600, f.Read().Where(e => e.Name == "warm").Sum(e => e.Parameters.Count));
    }

    [Fact]
    public void Collection_off_drops_events_and_properties_and_null_clears_a_property()
    {
        using var f = new StoreFixture();
        FirebaseAnalyticsService.SetUserProperty("WG_Tracker", null);
        FirebaseAnalyticsService.SetAnalyticsCollectionEnabled(false);
        FirebaseAnalyticsService.LogEvent("dropped");
        FirebaseAnalyticsService.SetUserProperty("WG_UID", "x");

        var all = f.Read("firebase");

        // The switch-off is itself recorded, but the event and the property after it are not.
        // Clearing a property is stored as a record whose value is null.
        Assert.Equal(["WG_Tracker", "analytics_collection"], all.Select(e => e.Name));
        Assert.Null(all[0].Parameters[0].TextValue);
    }

    [Fact]
    public void The_app_events_service_starts_on_the_next_frame_and_types_parameters()
    {
        using var f = new StoreFixture();
        bool completed = false;
        FacebookService.LogAppEvent("before");
        FacebookService.Init(new FacebookSettings { AppId = "1", ClientToken = "t" }, "en_US", () => completed = true);
        // Init only schedules the start; the callback and the flag change when the next frame
        // runs.
        Assert.False(FacebookService.IsInitialized);
        f.Host.Frame();
        Assert.True(completed);
        Assert.True(FacebookService.IsInitialized);

        FacebookService.LogAppEvent("LevelComplete", 2f, new Dictionary<string, object> { ["LevelIndex"] = 3, ["TriggerAction"] = "Menu/Play", ["ok"] = true });
        FacebookService.SetAdvertiserIdCollectionEnabled(false);

        var all = f.Read("facebook");
        Assert.Equal(["start", "LevelComplete", "advertiser_id_collection"], all.Select(e => e.Name));
        // The value argument comes first as _valueToSum, then the dictionary entries, each typed
        // by its runtime value: an integer and a boolean stay unquoted.
        Assert.Equal(["_valueToSum=2", "LevelIndex=3", "TriggerAction=\"Menu/Play\"", "ok=true"], all[1].Parameters.Select(p => p.ToString()));
        // The client token passed to Init must not end up in the stored start record.
        Assert.DoesNotContain(all[0].Parameters, p => p.TextValue == "t");
    }

    [Fact]
    public void A_failed_start_leaves_the_app_events_service_off()
    {
        using var f = new StoreFixture();
        FacebookService.FailStarts = true;
        int completions = 0;
        FacebookService.Init(FacebookSettings.Load(), "en_US", () => completions++);
        f.Host.Frame();
        FacebookService.ActivateApp();

        // The callback runs on failure too, so callers have to check IsInitialized rather than
        // take completion as success. ActivateApp adds no record while the service is off.
        Assert.Equal(1, completions);
        Assert.False(FacebookService.IsInitialized);
        Assert.Equal(["start_failed"], f.Read().Select(e => e.Name));
    }
}
