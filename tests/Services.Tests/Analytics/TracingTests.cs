/*
 * Checks the tracing parameters that tell which button was touched last and which level is being
 * played. The constructor builds a small canvas with the button Menu/Play, adds a
 * TouchTrackingManager and initialises the provider; tests then press and release through the
 * headless host and read the result with Trace. Touches are noticed only as frames run, so presses
 * and releases are followed by frames before the trigger is read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Widgets;
using Services.Analytics.Tracing;

namespace Services.Tests.Analytics;

[Collection("Static state")]
public sealed class TracingTests : IDisposable
{
    /// <summary>
    /// The button is 200 by 80 around the middle of a 540 by 960 canvas, so it spans 170 to 370
    /// across and 440 to 520 in height. The first point is its centre and the second lies well
    /// outside it.
    /// </summary>
    private static readonly Vector2 PlayCentre = new(270, 480);
    private static readonly Vector2 EmptySpace = new(40, 60);

    private readonly AnalyticsFixture _f = new();

    public TracingTests()
    {
        var canvas = Ui.CreateCanvas("Canvas", new Vector2(540, 960), 0f);
        var menu = Ui.CreateStretched("Menu", (RectTransform)canvas.Transform);
        var play = Ui.CreateImage("Play", menu, null, Color.White);
        play.RectTransform.PlaceAt(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 80));
        play.SceneObject.AddComponent<Button>();
        var label = Ui.CreateText("Label", play.RectTransform, "Play", 24, Color.White);
        // Lets the label catch the touch in front of the button, so a press at the centre hits the
        // child and the tracker has to find the button above it.
        label.RaycastTarget = true;
        new SceneObject("Touches").AddComponent<TouchTrackingManager>();
        InGameAnalyticsProvider.Initialize();
        _f.Host.Frame();
    }

    public void Dispose() => _f.Dispose();

    private static Dictionary<string, object> Trace() => InGameAnalyticsProvider.GetGameProgressTracingParameters();

    [Fact]
    public void Before_any_touch_the_trigger_says_so()
    {
        var p = Trace();
        // Without a level source the LevelIndex key is left out, while PrevOppLevelIndex is
        // present with -1.
        Assert.Equal(["TriggerAction", "PrevOppLevelIndex"], p.Keys);
        Assert.Equal("[NO_CLICKS_YET]", p["TriggerAction"]);
        Assert.Equal(-1, p["PrevOppLevelIndex"]);
    }

    [Fact]
    public void With_a_level_the_index_follows_the_trigger()
    {
        InGameAnalyticsProvider.LevelIndexSource = () => 4;
        var p = Trace();
        Assert.Equal(["TriggerAction", "LevelIndex", "PrevOppLevelIndex"], p.Keys);
        Assert.Equal(4, p["LevelIndex"]);
        Assert.Equal(-1, p["PrevOppLevelIndex"]);

        // Reading the parameters does not move the level on: the previous index stays -1 until
        // this call stores the current 4.
        InGameAnalyticsProvider.UpdateLastLevelIndex();
        Assert.Equal(4, Trace()["PrevOppLevelIndex"]);
    }

    [Fact]
    public void A_held_button_is_named_by_the_request_and_a_released_one_by_the_cache()
    {
        _f.Host.Press(PlayCentre);
        _f.Host.Frame();
        _f.Host.Frame();
        // While the button is held the bare path is returned. After the release the path comes
        // from the cache, marked with the prefix that names the touch phase.
        Assert.Equal("Menu/Play", Trace()["TriggerAction"]);

        _f.Host.Release();
        _f.Host.Frame();
        _f.Host.RunFrames(3);
        Assert.Equal("[CachedTrack(Up)]Menu/Play", Trace()["TriggerAction"]);
    }

    [Fact]
    public void A_touch_down_names_the_button_even_through_a_child()
    {
        _f.Host.Press(PlayCentre);
        _f.Host.Frame();
        _f.Host.Release();
        _f.Host.Frame();
        _f.Host.RunFrames(2);
        // The touch lands on the label, yet the path ends at the button: Menu/Play, not
        // Menu/Play/Label.
        Assert.Equal("[CachedTrack(Up)]Menu/Play", Trace()["TriggerAction"]);
    }

    [Fact]
    public void A_touch_on_empty_space_clears_the_trigger()
    {
        // The tap gives the trigger a value first, so the missing key afterwards shows that it was
        // cleared. This differs from the state before any touch, which has a marker text.
        _f.Host.Tap(PlayCentre);
        _f.Host.RunFrames(2);
        _f.Host.Press(EmptySpace);
        _f.Host.Frame();
        _f.Host.Frame();
        Assert.False(Trace().ContainsKey("TriggerAction"));
    }

    [Fact]
    public void Every_request_warns_that_no_further_analytics_are_given()
    {
        Trace();
        Trace();
        // No source for additional analytics is set here, and the warning is repeated on each
        // request instead of being given once.
        Assert.Equal(2, _f.Logs.Count(l => l.Type == LogType.Warning && l.Message == "GetAdditionalAnalytics is NOT IMPLEMENTED!"));
    }

    [Fact]
    public void A_game_may_add_a_tag_and_further_parameters()
    {
        InGameAnalyticsProvider.LevelIndexSource = () => 1;
        InGameAnalyticsProvider.LevelTagSource = () => "tutorial";
        // The additional map is merged last and overrides: LevelIndex changes from 1 to 9 but
        // keeps its place in the key order, and the new key goes to the end.
        InGameAnalyticsProvider.AdditionalAnalyticsSource = () => new Dictionary<string, object> { ["LevelIndex"] = 9, ["extra"] = true };
        var p = Trace();
        Assert.Equal(["TriggerAction", "LevelIndex", "PrevOppLevelIndex", "LevelTag", "extra"], p.Keys);
        Assert.Equal(9, p["LevelIndex"]);
    }

    [Fact]
    public void The_hook_tests_pass_only_for_hooks_the_game_filled()
    {
        InGameAnalyticsProvider.LevelIndexSource = () => 2;
        // Only the level index hook is filled, so the other two fail with the message that they
        // were not invoked.
        var results = InGameAnalyticsImplementationTests.RunAll(typeof(InGameAnalyticsProvider).Assembly);
        Assert.Equal(
        [
            ("Level index getting", true, ""),
            ("Level tag getting", false, InGameAnalyticsImplementationTests.NotInvokedMessage),
            ("Additional analytics getting", false, InGameAnalyticsImplementationTests.NotInvokedMessage),
        ], results);

        // A hook that is filled but returns null fails as well; element 0 is the level index
        // result, as the list above shows.
        InGameAnalyticsProvider.LevelIndexSource = () => null;
        Assert.False(InGameAnalyticsImplementationTests.RunAll(typeof(InGameAnalyticsProvider).Assembly)[0].Passed);
    }
}
