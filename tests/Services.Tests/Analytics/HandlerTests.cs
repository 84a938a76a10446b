/*
 * Tests the handlers for Firebase, the app-events service and GameAnalytics directly, without the
 * manager that normally routes to them, together with the threshold buckets behind user properties
 * and custom dimensions. A test calls a handler and reads back what reached the event store as
 * events, user properties or settings. What a handler does depends on whether its start has been
 * reported, so StartedFirebase covers the started state and tests of the earlier state construct
 * the handler themselves.
 */
using Sdk.Analytics;
using Sdk.EventStore;
using Services.Analytics;
using Services.Analytics.Handlers;
using Services.RemoteConfig;

namespace Services.Tests.Analytics;

[Collection("Static state")]
public sealed class HandlerTests : IDisposable
{
    private readonly AnalyticsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static FirebaseAnalyticsHandler StartedFirebase()
    {
        var handler = new FirebaseAnalyticsHandler();
        // Reporting success straight to the handler puts it in its started state without a manager
        // or any frames.
        handler.OnInitializeFinish(FirebaseInitializeStatus.Initialized);
        return handler;
    }

    [Fact]
    public void Metrics_keep_their_number_type_and_other_keys_go_as_text()
    {
        var handler = StartedFirebase();
        // A number stays a number only if its key begins with m_: m_score=12 is an integer,
        // score="12" is text. A bool becomes text even under m_ok. The separate value 2.5 is added
        // last as Value and stays numeric without the prefix.
        handler.SendEvent("e", new Dictionary<string, object> { ["m_score"] = 12, ["score"] = 12, ["flag"] = true, ["m_ok"] = true, ["m_big"] = 5L, ["m_f"] = 0.5f, ["ratio"] = 0.25 }, 2.5f);

        var ps = _f.Read("firebase").Single(e => e.Name == "e").Parameters;
        Assert.Equal(
            ["m_score=12", "score=\"12\"", "flag=\"True\"", "m_ok=\"True\"", "m_big=5", "m_f=0.5", "ratio=\"0.25\"", "Value=2.5"],
            ps.Select(p => p.ToString()));
        Assert.Equal([ParameterType.Integer, ParameterType.Text], ps.Take(2).Select(p => p.Type));
    }

    [Fact]
    public void A_null_value_becomes_a_marker_parameter_and_a_null_map_needs_the_value_form()
    {
        var handler = StartedFirebase();
        // A null inside the map does not drop the event; the entry is replaced by a marker
        // parameter whose text is the key. A null map drops the event in the form without a value,
        // while the form with a value still records it with Value alone.
        handler.SendEvent("e", new Dictionary<string, object> { ["gone"] = null! });
        handler.SendEvent("n", null);
        handler.SendEvent("v", null, 1f);

        Assert.Equal("NotExpectedParameterTypeForKey=\"gone\"", _f.Read("firebase").Single(e => e.Name == "e").Parameters.Single().ToString());
        Assert.DoesNotContain("n", _f.EventNames("firebase"));
        Assert.Equal("Value=1", _f.Read("firebase").Single(e => e.Name == "v").Parameters.Single().ToString());
        Assert.Equal(2, _f.Errors.Count());
    }

    /// <summary>
    /// The result is the index of the last threshold that is not above the value, or -1 below the
    /// first. With 0, 10, 50 the value 49 gives 1 and 50 gives 2, and values past the last
    /// threshold stay in the last bucket.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(500, 2)]
    [InlineData(0, 0)]
    [InlineData(-1, -1)]
    public void Values_fall_into_the_bucket_at_or_below_them(int value, int bucket) =>
        Assert.Equal(bucket, ThresholdBuckets.Choose([0, 10, 50], value));

    [Theory]
    [InlineData(7, "5")]
    [InlineData(0, null)]
    [InlineData(10, "10")]
    [InlineData(12, "10")]
    public void A_bucketed_user_property_is_its_threshold(int value, string? expected)
    {
        // The property holds the threshold as text, not the value or the bucket index: 7 lies
        // between 5 and 10, so "5" is set. A value of 0 is below the first threshold, and then no
        // property is recorded at all.
        StartedFirebase().SetUserProperty("lvl", value, [1, 5, 10]);
        var set = _f.Read("firebase", RecordKind.UserProperty).Where(e => e.Name == "lvl").Select(e => e.Parameters[0].TextValue);
        Assert.Equal(expected == null ? [] : [expected], set);
    }

    [Fact]
    public void A_custom_dimension_is_set_to_the_bucket_name()
    {
        // 30 has passed 10 but not 50, so the key of the entry with 10 is used. The names are the
        // keys and the thresholds are the values of the map.
        StartedFirebase().SetCustomDimension("spend", 30, new Dictionary<string, int> { ["none"] = 0, ["some"] = 10, ["lots"] = 50 });
        Assert.Equal("some", _f.Read("firebase", RecordKind.UserProperty).Single().Parameters[0].TextValue);
    }

    [Fact]
    public void Consent_before_the_start_is_applied_when_the_start_succeeds()
    {
        var handler = new FirebaseAnalyticsHandler();
        handler.SetConsentStatus(false);
        // The refusal is only remembered at this point; collection stays on until the start is
        // reported, and then it is applied.
        Assert.True(FirebaseAnalyticsService.CollectionEnabled);
        handler.OnInitializeFinish(FirebaseInitializeStatus.Initialized);
        Assert.False(FirebaseAnalyticsService.CollectionEnabled);
    }

    [Fact]
    public void Before_the_start_only_the_ad_revenue_events_get_through()
    {
        var handler = new FirebaseAnalyticsHandler();
        handler.SendEvent("plain");
        handler.SetUserProperty("p", "v");
        // This call skips the check for the start that stops the plain event and the user
        // property, and it records two events, ad_impression first.
        handler.SendROASEvent("AppLovin", "net", "REWARDED", "unit", 0.02, "USD", "exact");

        var events = _f.Read("firebase");
        Assert.Equal(["ad_impression", "custom_ad_impression"], events.Select(e => e.Name));
        Assert.Equal(
            ["ad_platform=\"AppLovin\"", "ad_source=\"net\"", "ad_unit_name=\"unit\"", "ad_format=\"REWARDED\"", "value=0.02", "currency=\"USD\""],
            events[0].Parameters.Select(p => p.ToString()));
        Assert.Empty(_f.Read("firebase", RecordKind.UserProperty));
    }

    [Fact]
    public void The_app_events_handler_retries_its_start_on_resume_only()
    {
        FacebookService.FailStarts = true;
        var handler = new FacebookAnalyticsHandler();
        handler.Initialize();
        // The outcome of the start arrives in a later frame, so a frame must run before the
        // failure can be seen in the log.
        _f.Host.Frame();
        Assert.Contains("Failed to Initialize the Facebook SDK", _f.Logs.Select(l => l.Message));
        handler.SendEvent("lost");
        Assert.Contains("Facebook Analytics not initialized", _f.Logs.Select(l => l.Message));

        FacebookService.FailStarts = false;
        // Going into the pause must not retry, even though a start would now succeed; only the
        // return from it does.
        handler.OnPauseChanged(true);
        _f.Host.Frame();
        Assert.False(FacebookService.IsInitialized);

        handler.OnPauseChanged(false);
        _f.Host.Frame();
        Assert.True(FacebookService.IsInitialized);
        handler.OnPauseChanged(false);

        var settings = _f.Read("facebook", RecordKind.Setting).Select(e => e.Name);
        // The first entry is the failed start, and the next three come from the resume that
        // succeeds. The last activate_app belongs to the second resume, which reports activity
        // again without a second start.
        Assert.Equal(["start_failed", "start", "activate_app", "advertiser_id_collection", "activate_app"], settings);
    }

    [Fact]
    public void The_game_analytics_handler_makes_its_object_and_switches_submission_for_consent()
    {
        var handler = new GameAnalyticsHandler();
        handler.Initialize();
        Assert.NotNull(_f.Host.World.FindObject("GameAnalytics"));
        handler.SendEvent("LevelComplete");
        handler.SetConsentStatus(false);
        handler.SendEvent("muted");
        // Refused consent silences events, so "muted" is missing, but the custom dimension is
        // still recorded: 12 is past 10, which gives "b".
        handler.SetCustomDimension02(12, new Dictionary<string, int> { ["a"] = 0, ["b"] = 10 });

        Assert.Equal(["LevelComplete"], _f.EventNames("gameanalytics"));
        Assert.Equal("b", _f.Read("gameanalytics", RecordKind.Setting).Single(e => e.Name == "custom_dimension_02").Parameters[0].TextValue);
    }
}
