/*
 * Checks that the facade's OnAdDisplayed event names the ad unit when a full-screen ad comes up,
 * and stays silent when the display fails.
 */
using Services.Ads;

namespace Services.Tests.Ads;

[Collection("Static state")]
public sealed class AdDisplayedTests
{
    [Theory]
    [InlineData(false, "fill=1,latency=0.1")]
    [InlineData(true, "fill=1,latency=0.1")]
    [InlineData(false, "fill=1,latency=0.1,displayfail=1")]
    [InlineData(true, "fill=1,latency=0.1,displayfail=1")]
    public void The_facade_tells_the_game_when_a_full_screen_ad_comes_up(bool rewarded, string mediation)
    {
        using var f = new AdsFixture(mediation);
        WG_AdUtility.RegisterEvents();
        var displayed = new List<string>();
        WG_AdUtility.OnAdDisplayed += displayed.Add;
        // The interstitial show gap lasts 30 s, so 45 s lets either kind of ad show.
        f.RunTo(45);

        if (rewarded) WG_AdUtility.ShowRewardedAd("Triple", "");
        else WG_AdUtility.ShowInterstitialAd("");
        f.Host.RunSeconds(1);

        bool fails = mediation.Contains("displayfail");
        // A failed display must leave the list empty, not add an entry.
        Assert.Equal(fails ? [] : [rewarded ? AdsFixture.Rewarded : AdsFixture.Interstitial], displayed);
        Assert.Equal(!fails, f.Sdk.IsShowingFullscreenAd);
    }
}
