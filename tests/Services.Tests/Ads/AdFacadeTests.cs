/*
 * Checks the static ad facade as the game sees it: what the show calls return, what they count in
 * the preferences and report to attribution, and which watched events reach the game. Start builds
 * a fixture with simulated mediation, registers the facade's events and records the callbacks as
 * text in _watched. The tests then move time on with RunTo, since the show gap and the ad
 * callbacks depend on it.
 */
using Engine.Core;
using Engine.Platform;
using Services.Ads;
using Services.RemoteConfig;

namespace Services.Tests.Ads;

[Collection("Static state")]
public sealed class AdFacadeTests
{
    private readonly List<string> _watched = new();

    private AdsFixture Start(string mediation = "fill=1,latency=0.1", bool start = true)
    {
        var f = new AdsFixture(mediation, start);
        // With start false the fixture leaves the manager uninitialised, so it is done here,
        // before the events are registered.
        if (!start) f.Manager.Initialize();
        WG_AdUtility.RegisterEvents();
        WG_AdUtility.OnRewardedAdWatched += (u, from, r) => _watched.Add($"rv {u} {from} {r}");
        WG_AdUtility.OnInterstitialAdWatched += (u, target, r) => _watched.Add($"int {u} {target} {r}");
        return f;
    }

    [Fact]
    public void ARewardedRequestWithoutAnAdReturnsFalseAndCountsNoPoints()
    {
        using var f = Start("nofill,latency=0.1", start: false);
        f.RunTo(3);
        Assert.False(WG_AdUtility.HasRewardedVideo());
        Assert.False(WG_AdUtility.ShowRewardedAd("Triple", ""));
        f.Host.RunSeconds(1);
        // The opportunity is still reported, as notFilled, but the counter stays at 0 because no
        // ad was there to show.
        Assert.Equal(0, Prefs.GetInt("WG_AD_REW_COUNT"));
        Assert.Equal("notFilled", Assert.Single(f.Attribution("rv_opp"))["status"]);
        Assert.Empty(_watched);
    }

    [Fact]
    public void ARewardedAdWatchedToItsEndReachesTheGameWithItsReason()
    {
        using var f = Start();
        Assert.True(WG_AdUtility.HasRewardedVideo());
        Assert.True(WG_AdUtility.ShowRewardedAd("Triple", ""));
        Assert.Equal(1, Prefs.GetInt("WG_AD_REW_COUNT"));
        // One rewarded ad brings 25 points, counted at the request and before the ad is watched;
        // an interstitial brings 10.
        Assert.Equal(25, Prefs.GetInt("AppTrackingAdGoalPoints"));
        Assert.True(f.Sdk.WatchRewardedToEnd());
        // The frame is turned before the list is read, so that the close can reach the game.
        f.Host.Frame();
        Assert.Equal([$"rv {AdsFixture.Rewarded} Triple REWARD"], _watched);
    }

    [Fact]
    public void AReadyInterstitialWithinTheGapCountsPointsButShowsNothing()
    {
        using var f = Start();
        f.RunTo(10);
        Assert.True(WG_AdUtility.IsInterstitialReady());
        // True here means that an ad was ready, not that it is shown: at 10 s the 30 s gap still
        // holds the ad back, yet the count and the points go up.
        Assert.True(WG_AdUtility.ShowInterstitialAd(""));
        f.Host.RunSeconds(1);
        Assert.Equal((1, 10), (Prefs.GetInt("WG_AD_INT_COUNT"), Prefs.GetInt("AppTrackingAdGoalPoints")));
        Assert.False(f.Sdk.IsShowingFullscreenAd);
        Assert.Equal("gapNotReached", Assert.Single(f.Attribution("int_opp"))["status"]);
        Assert.Empty(_watched);
    }

    [Fact]
    public void TheCloseOfAnInterstitialNamesThePlacementOfTheLastRequest()
    {
        using var f = Start();
        // Just past the 30 s gap, so the ad for A really comes up.
        f.RunTo(31);
        Assert.True(WG_AdUtility.ShowInterstitialAd("A"));
        f.RunTo(33);
        Assert.False(WG_AdUtility.ShowInterstitialAd("B")); // the ad of A is on screen; none is ready
        Assert.True(f.Sdk.CloseShownAd());
        f.Host.Frame();
        // The refused request for B has replaced the remembered placement, so the close of A's ad
        // is reported with B.
        Assert.Equal([$"int {AdsFixture.Interstitial} B CLOSE"], _watched);
    }

    [Fact]
    public void AnEmptyInterstitialListReturnsFalseAndAsksNothing()
    {
        using var f = Start();
        // Emptied after the start, so an ad may be loaded already; the facade goes by the list and
        // returns before reporting an opportunity.
        f.Config.InterstitialAdUnits.Clear();
        f.RunTo(31);
        Assert.False(WG_AdUtility.ShowInterstitialAd("next"));
        Assert.Empty(f.Attribution("int_opp"));
        Assert.Equal(0, Prefs.GetInt("WG_AD_INT_COUNT"));
    }

    [Fact]
    public void ARemoteAdUnitReplacesTheFirstEntryAndTheNextCallUsesIt()
    {
        using var f = Start();
        RemoteConfigOutlets.Current = new WharfgateRemoteConfigOutlets();
        RemoteConfigOutlets.Current.ReplaceFirstAdUnit(RemoteAdUnitFormat.Rewarded, "rv-remote");
        // Only the id is replaced; the entry keeps its name.
        Assert.Equal(("Rewarded", "rv-remote"), (f.Config.RewardedAdUnits[0].name, f.Config.RewardedAdUnits[0].id));
        Assert.False(WG_AdUtility.HasRewardedVideo()); // nothing is loaded for the new unit yet
        Assert.False(WG_AdUtility.ShowRewardedAd("Triple", ""));
        Assert.False(f.Sdk.IsShowingFullscreenAd);
    }

    [Fact]
    public void TheFacadeRegistersItsEventsWhenTheApplicationStarts()
    {
        var hooks = ApplicationHooks.Collect([typeof(WG_AdUtility).Assembly]);
        // Exactly one hook may belong to the facade, since a second registration could deliver its
        // events twice.
        var hook = Assert.Single(hooks, h => h.Method.DeclaringType == typeof(WG_AdUtility));
        Assert.Equal((ApplicationHookPhase.AfterFirstScene, nameof(WG_AdUtility.RegisterEvents)), (hook.Phase, hook.Method.Name));
    }
}
