using Services.Ads;
using Services.Analytics.Tracing;

namespace Services.Tests.Ads;

[Collection("Static state")]
public sealed class AdManagerShowTests
{
    /// <summary>
    /// The gap limit is 30 seconds: at 20 the request stops there even though an ad is loaded, and
    /// at 45 the fill decides between showed and notFilled.
    /// </summary>
    [Theory]
    [InlineData(20.0, true, "gapNotReached", false)]
    [InlineData(45.0, true, "showed", true)]
    [InlineData(45.0, false, "notFilled", false)]
    public void AnInterstitialOpportunityIsReportedWithItsStatus(double at, bool filled, string status, bool shown)
    {
        // The fixture's own start waits until both ads are ready, which cannot happen without
        // fills, so the unfilled case initializes the manager itself.
        using var f = new AdsFixture(filled ? "fill=1,latency=0.1" : "nofill,latency=0.1", start: filled);
        if (!filled) f.Manager.Initialize();
        f.RunTo(at);
        f.Manager.ShowInterstitialAd(AdsFixture.Interstitial, "next");

        var opp = Assert.Single(f.Attribution("int_opp"));
        Assert.Equal(status, opp["status"]);
        Assert.Equal(at, double.Parse(opp["first"]!, System.Globalization.CultureInfo.InvariantCulture), 1);
        Assert.Equal(at, double.Parse(AdsFixture.Value(Assert.Single(f.Firebase("AD_INT_OPP")), "first")!, System.Globalization.CultureInfo.InvariantCulture), 1);
        // This event depends on the gap alone: the unfilled request at 45 still sends it, the
        // filled one at 20 does not.
        Assert.Equal(at >= 30 ? 1 : 0, f.Firebase("AD_INT_EOPP").Count);
        Assert.Equal(shown, f.Sdk.IsShowingFullscreenAd);
        Assert.Equal(shown ? 1 : 0, f.Firebase("AD_INT_START_AppLovin").Count);
        // A show result arrives when the ad ends, and in the shown case the ad is still open here.
        Assert.Empty(f.Shows);
    }

    [Fact]
    public void TheInterstitialGapCountsFromTheLastClose()
    {
        using var f = new AdsFixture();
        f.RunTo(45);
        f.Manager.ShowInterstitialAd(AdsFixture.Interstitial, "next");
        f.RunTo(50);
        Assert.True(f.Sdk.CloseShownAd());
        f.Host.Frame();
        Assert.Equal(["int int-unit CLOSE"], f.Shows);
        Assert.True(f.Host.RunUntil(() => f.Sdk.IsInterstitialReady(AdsFixture.Interstitial), 100));

        f.RunTo(70);
        f.Manager.ShowInterstitialAd(AdsFixture.Interstitial, "next");
        // 81 is 31 seconds after the close at 50, just past the limit, whereas 70 was only 20
        // seconds after it.
        f.RunTo(81);
        f.Manager.ShowInterstitialAd(AdsFixture.Interstitial, "next");
        var opps = f.Attribution("int_opp");
        Assert.Equal(["showed", "gapNotReached", "showed"], opps.Select(o => o["status"]));
        // The reported gap runs between requests, 70 - 45 = 25, and not from the close at 50,
        // which would give 20.
        Assert.Equal("25.00", opps[1]["gap"]);
        Assert.True(f.Sdk.IsShowingFullscreenAd);
    }

    [Theory]
    [InlineData(false, 0.5, 1)]
    [InlineData(false, 1.5, 2)]
    [InlineData(true, 0.5, 1)]
    [InlineData(true, 1.5, 2)]
    public void ASecondRequestWithinOneSecondIsDropped(bool rewarded, double apart, int reported)
    {
        // With no fills no ad opens, so the time between the requests decides whether the second
        // one is reported.
        using var f = new AdsFixture("nofill,latency=0.1", start: false);
        f.Manager.Initialize();
        f.RunTo(5);
        Request(f, rewarded);
        f.RunTo(5 + apart);
        Request(f, rewarded);
        Assert.Equal(reported, f.Attribution(rewarded ? "rv_opp" : "int_opp").Count);
        Assert.Equal(reported, f.Firebase(rewarded ? "AD_REW_OPP" : "AD_INT_OPP").Count);
    }

    private static void Request(AdsFixture f, bool rewarded)
    {
        if (rewarded) f.Manager.ShowRewardedVideo(AdsFixture.Rewarded, "TripleCoin", "");
        else f.Manager.ShowInterstitialAd(AdsFixture.Interstitial, "");
    }

    [Fact]
    public void TheWholeRunsBackgroundTimeIsLeftOutOfEveryGap()
    {
        using var f = new AdsFixture("nofill,latency=0.1", start: false);
        f.Manager.Initialize();
        f.RunTo(0.5);
        f.Manager.OnApplicationPauseStatusChanged(true);
        f.RunTo(100.5);
        f.Manager.OnApplicationPauseStatusChanged(false);
        f.RunTo(101);
        f.Manager.ShowRewardedVideo(AdsFixture.Rewarded, "Triple", "");
        f.RunTo(111);
        f.Manager.ShowRewardedVideo(AdsFixture.Rewarded, "Triple", "");
        var opps = f.Attribution("rv_opp");
        // The app spent 100 seconds in the background, so the request at 101 counts as 1.00. The
        // same 100 is taken from the 10 seconds between the requests, although the pause came
        // before both: 10 - 100 = -90.
        Assert.Equal("1.00", opps[0]["first"]);
        Assert.Equal("-90.00", opps[1]["gap"]);
        Assert.Equal(["notFilled", "notFilled"], opps.Select(o => o["status"]));
        Assert.All(f.Firebase("AD_REW_OPP"), e => Assert.Equal("Triple", AdsFixture.Value(e, "from")));
    }

    [Fact]
    public void Every_report_of_a_request_carries_the_level_of_that_request_and_the_one_before()
    {
        using var f = new AdsFixture("fill=1,latency=0.1");
        int level = 3;
        // The source is a delegate over the local variable, so raising level later changes what
        // the next request reads.
        InGameAnalyticsProvider.LevelIndexSource = () => level;
        f.Manager.ShowRewardedVideo(AdsFixture.Rewarded, "Triple", "");
        f.Host.Frame();
        Assert.True(f.Sdk.CloseShownAd());
        Assert.True(f.Host.RunUntil(() => f.Sdk.IsRewardedAdReady(AdsFixture.Rewarded), 100));
        level = 5;
        // Two seconds keep the second request clear of the one-second repeat limit.
        f.RunTo(f.Now + 2);
        f.Manager.ShowRewardedVideo(AdsFixture.Rewarded, "Triple", "");

        string Levels(string service, string name) => string.Join(" ", f.Services.Read(service).Where(e => e.Name == name)
            .Select(e => $"{AdsFixture.Value(e, service == "attribution" ? "callback:LevelIndex" : "LevelIndex")}/" +
                         $"{AdsFixture.Value(e, service == "attribution" ? "callback:PrevOppLevelIndex" : "PrevOppLevelIndex")}"));
        // Each pair is the request's level and the previous request's level, with -1 when there
        // was none.
        foreach (var (service, name) in new[] { ("firebase", "AD_REW_OPP"), ("facebook", "AD_REW_START_AppLovin"), ("attribution", "rv_opp"), ("attribution", "rv_show") })
            Assert.Equal("3/-1 5/3", Levels(service, name));
        Assert.Equal(8, f.Services.Logs.Count(l => l.Message == InGameAnalyticsProvider.AdditionalAnalyticsWarning));
    }

    [Theory]
    [InlineData("close", "NONE")]
    [InlineData("watch", "REWARD")]
    [InlineData("fail", "ERROR")]
    public void ARewardedShowEndsWithItsResult(string how, string result)
    {
        using var f = new AdsFixture(how == "fail" ? "fill=1,latency=0.1,displayfail=1" : "fill=1,latency=0.1");
        f.Manager.ShowRewardedVideo(AdsFixture.Rewarded, "OpenColor6", "");
        f.Host.Frame();
        if (how == "close") Assert.True(f.Sdk.CloseShownAd());
        if (how == "watch") Assert.True(f.Sdk.WatchRewardedToEnd());
        f.Host.RunSeconds(0.5);
        Assert.Equal([$"rv rv-unit OpenColor6 {result}"], f.Shows);
        Assert.Equal(how == "fail" ? 1 : 0, f.Firebase("AD_REW_SHOW_ERROR").Count);
        // The next ad is asked for at once after the show.
        Assert.True(f.Host.RunUntil(() => f.Sdk.IsRewardedAdReady(AdsFixture.Rewarded), 10));
    }

    [Fact]
    public void AnInterstitialThatFailsToDisplayReportsAnErrorAndKeepsTheGap()
    {
        using var f = new AdsFixture("fill=1,latency=0.1,displayfail=1");
        f.RunTo(40);
        f.Manager.ShowInterstitialAd(AdsFixture.Interstitial, "");
        f.Host.RunSeconds(0.5);
        Assert.Equal(["int int-unit ERROR"], f.Shows);
        Assert.Equal("604", AdsFixture.Value(Assert.Single(f.Firebase("AD_INT_SHOW_ERROR")), "Code"));
        // Had the failed show at 40 restarted the 30-second gap, this would still be true half a
        // second later.
        Assert.False(f.Manager.IsInInterstitialShowGap);
    }
}
