/*
 * Checks how AnalyticManager routes, holds and refuses events on their way to the "gameanalytics",
 * "firebase" and "facebook" services. A test takes a running manager from StartedManager, or
 * builds one by hand when the time before the start matters, then sends and reads back what the
 * event store recorded. Deliveries that wait for the start or for a frame need the host to run,
 * which is why RunUntil and RunFrames stand between a send and its assertions. xUnit makes a new
 * instance, and so a new fixture, for each test, and the shared collection keeps the classes that
 * touch static state from running in parallel.
 */
using Sdk.Firebase;
using Services.Analytics;
using Services.Analytics.Tracing;

namespace Services.Tests.Analytics;

[Collection("Static state")]
public sealed class DispatchTests : IDisposable
{
    private readonly AnalyticsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Filters by name instead of returning whole lists, because the start records events of its
    /// own, such as WG_conv_est_0f000, which would upset exact comparisons.
    /// </summary>
    private (List<string> GameAnalytics, List<string> Firebase, List<string> Facebook) Received(string name) =>
        (_f.EventNames("gameanalytics").FindAll(n => n == name),
         _f.EventNames("firebase").FindAll(n => n == name),
         _f.EventNames("facebook").FindAll(n => n == name));

    [Fact]
    public void A_send_while_disabled_is_never_delivered()
    {
        var manager = _f.StartedManager();
        manager.DisableAnalytics();
        // The send falls between disable and enable. Enabling again must not replay it, and the
        // three frames give a wrongly held event time to show up.
        manager.SendEvent("dropped", AnalyticPlatform.Firebase);
        manager.EnableAnalytics();
        _f.Host.RunFrames(3);
        Assert.Empty(Received("dropped").Firebase);
    }

    [Fact]
    public void Sends_wait_for_the_start_and_are_delivered_once()
    {
        // Built by hand because StartedManager returns only after the start, while this test needs
        // sends from before Initialize and from between Initialize and its completion.
        var manager = new AnalyticManager();
        manager.EnableAnalytics();
        manager.SendEvent("early", AnalyticPlatform.Firebase);
        manager.Initialize();
        // Without a platform list the map form goes to all three services, whereas "early" names
        // Firebase alone.
        manager.SendEvent("later", new Dictionary<string, object> { ["k"] = 1 });
        Assert.False(manager.IsInitialized());
        Assert.Empty(_f.EventNames("firebase").FindAll(n => n is "early" or "later"));

        // Disabling now must not lose the two held events: whether analytics is enabled counts
        // when SendEvent is called, not when the held events are released.
        manager.DisableAnalytics();
        Assert.True(_f.Host.RunUntil(manager.IsInitialized, 30));
        _f.Host.RunFrames(3);

        Assert.True(manager.IsInitialized());
        // Comparing the whole list proves both the order of sending and that neither event is
        // delivered twice.
        Assert.Equal(["early", "later"], _f.EventNames("firebase").FindAll(n => n is "early" or "later"));
        Assert.Equal(["later"], Received("later").GameAnalytics);
        Assert.Equal(["later"], Received("later").Facebook);
    }

    [Fact]
    public void The_start_asks_for_the_first_estimated_LTV_event_once_analytics_is_enabled()
    {
        _f.StartedManager();
        // No test code sends this event; it comes from the start itself, and of the two services
        // checked only Firebase gets it.
        Assert.Contains("WG_conv_est_0f000", _f.EventNames("firebase"));
        Assert.DoesNotContain("WG_conv_est_0f000", _f.EventNames("facebook"));
    }

    [Fact]
    public void A_platform_listed_twice_receives_the_event_twice()
    {
        var manager = _f.StartedManager();
        // The list is followed element by element without merging duplicates, so two entries for
        // Firebase give two records.
        manager.SendEvent("a", AnalyticPlatform.Firebase, AnalyticPlatform.Firebase);
        var (ga, firebase, facebook) = Received("a");
        Assert.Equal(2, firebase.Count);
        Assert.Empty(ga);
        Assert.Empty(facebook);
    }

    [Fact]
    public void An_empty_platform_list_sends_nothing_and_only_the_name_forms_complain()
    {
        var manager = _f.StartedManager();
        // With no platform arguments the params array is empty. The label form and the
        // label-with-value form each log an error for that, while the map form given an empty
        // array stays silent, hence two messages for three calls.
        manager.SendEvent("a");
        manager.SendEvent("b", 1f);
        manager.SendEvent("c", new Dictionary<string, object>(), Array.Empty<AnalyticPlatform>());

        Assert.Equal(
        [
            "Wharfgate - AnalyticManager - SendEvent (string label, params AnalyticPlatform[] platforms) - You should have at least one AnalyticPlatform",
            "Wharfgate - AnalyticManager - SendEvent (string label, float value, params AnalyticPlatform[] platforms) - You should have at least one AnalyticPlatform",
        ], _f.Errors);
        Assert.DoesNotContain(_f.Store.Read(), e => e.Name is "a" or "b" or "c");
    }

    [Fact]
    public void A_platform_out_of_range_stops_at_that_element_and_is_logged()
    {
        var manager = _f.StartedManager();
        // Facebook comes before the undefined value 7 and is served; Firebase comes after it and
        // is not. The order of the list therefore decides who receives the event when one element
        // is bad.
        manager.SendEvent("a", new Dictionary<string, object>(), AnalyticPlatform.Facebook, (AnalyticPlatform)7, AnalyticPlatform.Firebase);
        var (_, firebase, facebook) = Received("a");
        Assert.Single(facebook);
        Assert.Empty(firebase);
        Assert.Single(_f.Errors);
    }

    [Fact]
    public void Null_values_are_taken_out_of_the_callers_map()
    {
        var manager = _f.StartedManager();
        // The entry is removed from the dictionary the caller passed in, not from a copy, so "x"
        // is gone from it after the send.
        var parameters = new Dictionary<string, object> { ["x"] = null!, ["y"] = 1 };
        manager.SendEvent("e", parameters);

        Assert.Equal(["y"], parameters.Keys);
        Assert.Equal(["Wharfgate -> Value for key \"x\" is NULL! Extracting from dictionary..."], _f.Errors);
        // The same number 1 arrives differently: as quoted text at Firebase, since "y" lacks the
        // m_ prefix, as a number at Facebook, and not at all at GameAnalytics, which records the
        // name without parameters.
        Assert.Equal(["y=\"1\""], _f.Read("firebase").Single(e => e.Name == "e").Parameters.Select(p => p.ToString()));
        Assert.Equal(["y=1"], _f.Read("facebook").Single(e => e.Name == "e").Parameters.Select(p => p.ToString()));
        Assert.Empty(_f.Read("gameanalytics").Single(e => e.Name == "e").Parameters);
    }

    [Fact]
    public void A_null_map_sends_nothing_and_is_logged()
    {
        var manager = _f.StartedManager();
        // The cast picks the dictionary overload. A null map drops the event altogether, unlike a
        // null value inside a map, which costs only its own entry.
        manager.SendEvent("e", (Dictionary<string, object>)null!);
        Assert.Single(_f.Errors);
        Assert.DoesNotContain(_f.Store.Read(), r => r.Name == "e");
    }

    [Fact]
    public void A_value_goes_to_all_three_in_their_forms()
    {
        var manager = _f.StartedManager();
        manager.SendEvent("v", 2.5f, AnalyticPlatform.GameAnalytics, AnalyticPlatform.Firebase, AnalyticPlatform.Facebook);
        // Each service stores the float under its own key, and the keys differ in case too:
        // "value" for GameAnalytics and "Value" for Firebase.
        Assert.Equal("value=2.5", _f.Read("gameanalytics").Single(e => e.Name == "v").Parameters.Single().ToString());
        Assert.Equal("Value=2.5", _f.Read("firebase").Single(e => e.Name == "v").Parameters.Single().ToString());
        Assert.Equal("_valueToSum=2.5", _f.Read("facebook").Single(e => e.Name == "v").Parameters.Single().ToString());
    }

    [Fact]
    public void The_callers_keys_win_over_the_tracing_keys()
    {
        _f.StartedManager();
        InGameAnalyticsProvider.LevelIndexSource = () => 3;
        var parameters = new Dictionary<string, object> { ["LevelIndex"] = 7 };
        InGameAnalyticsProvider.Initialize();

        WG_AnalyticsUtility.SendEventWithParameters("e", parameters, true);

        // The tracing keys are written into the caller's own map, but only where a key is missing:
        // LevelIndex stays 7 although the source gives 3, while PrevOppLevelIndex and
        // TriggerAction are filled in.
        Assert.Equal(7, parameters["LevelIndex"]);
        Assert.Equal(3, parameters["PrevOppLevelIndex"]);
        Assert.Equal("[NO_CLICKS_YET]", parameters["TriggerAction"]);
    }

    [Fact]
    public void Custom_dimensions_of_the_first_service_are_not_routed()
    {
        var manager = _f.StartedManager();
        // The start has already written records, so the test compares totals before and after
        // instead of expecting an empty store.
        int before = _f.Store.Read().Count;
        manager.SetCustomDimension01(5, new Dictionary<string, int> { ["low"] = 0 });
        Assert.Equal(before, _f.Store.Read().Count);
    }

    [Fact]
    public void When_Firebase_fails_to_start_the_held_events_reach_the_other_two()
    {
        // The status has to be set before the manager starts, since it decides how Firebase
        // reports its start.
        FirebaseSettings.Current = new FirebaseSettings { DependencyStatus = DependencyStatus.UnavailableOther };
        var manager = new AnalyticManager();
        manager.Initialize();
        manager.EnableAnalytics();
        manager.SendEvent("held", new Dictionary<string, object> { ["k"] = "v" });
        // IsInitialized turns true after a failed Firebase start as well; otherwise the held event
        // would never be released to the other two services.
        Assert.True(_f.Host.RunUntil(manager.IsInitialized, 30));
        _f.Host.RunFrames(2);

        var (ga, firebase, facebook) = Received("held");
        Assert.Single(ga);
        Assert.Single(facebook);
        Assert.Empty(firebase);
    }
}
