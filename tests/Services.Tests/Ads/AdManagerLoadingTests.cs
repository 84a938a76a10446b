/*
 * Checks how the ad manager loads ads over time: the growing wait after failed loads, its reset
 * after a success, the order of the units, the interstitial show gap and the service start. The
 * tests set up simulated mediation through AdsFixture, change settings or subscribe before
 * Initialize, and then run the host's clock forward. Times are read from GameTime or the fixture,
 * so long waits pass in simulated seconds.
 */
using Engine.Core;
using Services.Ads;

namespace Services.Tests.Ads;

[Collection("Static state")]
public sealed class AdManagerLoadingTests
{
    [Fact]
    public void FailedLoadsWaitTwoFourEightSixteenThirtyTwoThenSixtyFourSeconds()
    {
        using var f = new AdsFixture("nofill,latency=0.25,seed=3", start: false);
        var failures = new List<double>();
        f.Sdk.Interstitial.LoadFailed += (_, _) => failures.Add(GameTime.RealTimeAsDouble);
        f.Host.Step = 0.05;
        f.Manager.Initialize();
        // The six growing waits and one more of 64 s, with 0.25 s of latency each, add up to
        // 191.75 s, so 200 s reaches the first repeated wait.
        f.RunTo(f.Now + 200);

        // A request goes out "gap" seconds after the failure before it; its answer comes 0.25 s later.
        var gaps = failures.Zip(failures.Skip(1), (a, b) => Math.Round(b - a - 0.25)).ToList();
        // Failures at 10 and 12.25 s, for example, give 12.25 - 10 - 0.25 = 2. Rounding absorbs
        // the 0.05 s frame step.
        Assert.Equal([2.0, 4, 8, 16, 32, 64], gaps.Take(6));
        Assert.All(gaps.Skip(6), g => Assert.Equal(64, g));
        Assert.Equal(failures.Count, f.Firebase("AD_INT_REQ_ERROR").Count);
        Assert.All(f.Firebase("AD_INT_REQ_ERROR"), e => Assert.Contains(AdsFixture.Value(e, "Code"), new[] { "204", "408" }));
    }

    [Fact]
    public void ALoadAfterFailuresResetsTheCycleSoTheNextRequestIsImmediate()
    {
        using var f = new AdsFixture("nofill,latency=0.1,seed=5", start: false);
        var requests = new List<double>();
        // Only answers raise events, so the request time is reckoned back by the 0.1 s latency.
        f.Sdk.Rewarded.LoadFailed += (_, _) => requests.Add(GameTime.RealTimeAsDouble - 0.1);
        f.Sdk.Rewarded.Loaded += (_, _) => requests.Add(GameTime.RealTimeAsDouble - 0.1);
        f.Manager.Initialize();
        f.RunTo(f.Now + 8);                 // failures at about 1, 3 and 7 s
        f.Sdk.Settings.FillRate = 1;
        f.RunTo(f.Now + 10);                // the try 8 s later fills
        Assert.True(f.Sdk.IsRewardedAdReady(AdsFixture.Rewarded));

        f.Manager.ShowRewardedVideo(AdsFixture.Rewarded, "Triple", "");
        f.Host.Frame();
        double closed = f.Now;
        Assert.True(f.Sdk.CloseShownAd());
        f.RunTo(closed + 1);
        // The newest request must follow the close within 0.1 s; had the failure count been kept,
        // it would come seconds later.
        Assert.InRange(requests[^1] - closed, 0, 0.1);
    }

    [Fact]
    public void AllUnitsGoToTheServiceBannerFirstAndTheFirstOfEachListLoads()
    {
        using var f = new AdsFixture(start: false);
        // Added before Initialize, because that is when the units are handed to the service.
        f.Config.InterstitialAdUnits.Add(new AdInfo("Second", "int-2"));
        f.Manager.Initialize();
        Assert.Equal([AdsFixture.Banner, AdsFixture.Interstitial, "int-2", AdsFixture.Rewarded], f.Sdk.AdUnits);
        Assert.True(f.Host.RunUntil(() => f.Sdk.IsInterstitialReady(AdsFixture.Interstitial), 100));
        // The second interstitial is known to the service but not loaded.
        Assert.False(f.Sdk.IsInterstitialReady("int-2"));
        Assert.True(f.Host.RunUntil(() => f.Sdk.IsBannerShowing(AdsFixture.Banner), 100));
    }

    [Fact]
    public void TheInterstitialShowGapHoldsForThirtySecondsFromStartAndFromARestart()
    {
        using var f = new AdsFixture();
        f.RunTo(10);
        Assert.True(f.Manager.IsInInterstitialShowGap);
        f.RunTo(30.5);
        Assert.False(f.Manager.IsInInterstitialShowGap);
        f.Manager.Restart();
        // 29 s after the restart is still inside the gap; 1.5 s more makes 30.5 s and is past it.
        f.RunTo(f.Now + 29);
        Assert.True(f.Manager.IsInInterstitialShowGap);
        f.RunTo(f.Now + 1.5);
        Assert.False(f.Manager.IsInInterstitialShowGap);
    }

    [Fact]
    public void TheServiceStartReportsTheCountryAndShowsTheConsentDialogWhereItApplies()
    {
        using var f = new AdsFixture("fill=1,latency=0.1,consent=applies,country=fr", start: false);
        bool raised = false;
        // Subscribed before Initialize, so that the event cannot be missed.
        f.Manager.SdkInitialized += () => raised = true;
        f.Manager.Initialize();
        Assert.True(f.Host.RunUntil(() => raised, 100));
        Assert.True(f.Manager.IsMediationSdkInitialized());
        // The country set as fr comes back in capitals.
        Assert.Equal("FR", f.Manager.GetCountryCode());
        Assert.True(f.Sdk.IsConsentDialogShowing);
    }
}
