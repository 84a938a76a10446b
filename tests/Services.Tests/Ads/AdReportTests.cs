/*
 * Checks the reports that follow a shown ad or a filled banner: the order of app-analytics
 * records, the attribution parameters, and the counts and estimated values in UserProperties. Each
 * test builds a fixture whose ads pay 0.02 or come from a network that hides its price, triggers
 * the ad, and compares the records with values worked out from that price.
 */
using Sdk.EventStore;
using Sdk.Mediation;
using Services.Ads;
using Services.Tracking;

namespace Services.Tests.Ads;

[Collection("Static state")]
public sealed class AdReportTests
{
    /// <summary>What the app-analytics service received, as "NAME" for events and "up:NAME=VALUE" for user properties.</summary>
    private static List<string> Sequence(AdsFixture f, long afterId) =>
        f.Services.Store.Read("firebase").Where(e => e.Id > afterId)
            .Select(e => e.Kind == RecordKind.UserProperty ? $"up:{e.Name}={AdsFixture.Value(e, "value")}" : e.Name)
            .ToList();

    /// <summary>
    /// Relies on the store returning records oldest first. An empty store gives 0, which lets
    /// Sequence return every record with a positive id.
    /// </summary>
    private static long LastId(AdsFixture f) => f.Services.Store.Read("firebase") is { Count: > 0 } all ? all[^1].Id : 0;

    [Fact]
    public void TheFirstRewardedShowOfTheRunReportsCountsValueStartAttributionAndRevenue()
    {
        using var f = new AdsFixture();
        long before = LastId(f);
        f.Manager.ShowRewardedVideo(AdsFixture.Rewarded, "Triple", "");
        // This copy is taken before the next frame, which separates records sent during the call
        // from those sent when the revenue is confirmed.
        var atShow = Sequence(f, before);
        f.Host.Frame(); // the service confirms the impression's revenue

        // The banner shown at start has paid 0.02 already, so the estimate goes from 0.02 to 0.04.
        string[] ltvEvents = Enumerable.Range(21, 20).Select(i => $"WG_conv_est_0f{i:000}").ToArray();
        // One event is expected for each thousandth the estimate passes: 21 to 40 gives 20 names,
        // from WG_conv_est_0f021 to WG_conv_est_0f040.
        Assert.Equal(
            ["AD_REW_OPP", "up:WG_count_RV=1", "up:WG_estLTV_RV=0.020000", "up:WG_estLTV_ALL=0.040000", "AD_REW_START_AppLovin",
             "ad_impression", "custom_ad_impression", .. ltvEvents],
            atShow);
        Assert.Equal(["ad_impression", "custom_ad_impression"], Sequence(f, before).Skip(atShow.Count));

        var start = Assert.Single(f.Firebase("AD_REW_START_AppLovin"));
        Assert.Equal(("1", "Triple", "exact", "sandbox exchange", "0", "0"),
            (AdsFixture.Value(start, "ShowOrder"), AdsFixture.Value(start, "from"), AdsFixture.Value(start, "ValueType"),
             AdsFixture.Value(start, "NetworkName"), AdsFixture.Value(start, "Undisclosed"), AdsFixture.Value(start, "FormatIssue")));
        Assert.Equal(0.02, double.Parse(AdsFixture.Value(start, "EstValue")!, System.Globalization.CultureInfo.InvariantCulture), 9);

        var show = Assert.Single(f.Attribution("rv_show"));
        Assert.Equal("applovin", show["med"]);
        Assert.Equal(AdsFixture.Rewarded, show["adUnit"]);
        // Here rev is in hundred-thousandths, 0.02 × 100000 = 2000, while UserLTV is the total
        // over formats, 0.02 from the banner plus 0.02 from this show. The -1.00 matches a fill
        // record's default network response time.
        Assert.Equal(("2000", "1", "-1.00", "1", "0.040000", "0", "False"),
            (show["rev"], show["precType"], show["netRespT"], show["ShowOrder"], show["UserLTV"], show["conValue"], show["InFirstDay"]));
        Assert.Equal("0.02", show["EstValue"]);

        var revenues = f.Firebase("ad_impression").Where(r => AdsFixture.Value(r, "ad_format") == AdFormat.Rewarded).ToList();
        // One report comes during the show and one a frame later; the format filter leaves out the
        // banner's own.
        Assert.Equal(2, revenues.Count);
        Assert.All(revenues, r =>
        {
            Assert.Equal(0.02, r.Find("value")!.Value.FloatValue, 9);
            Assert.Equal(("AppLovin", "sandbox exchange", AdFormat.Rewarded, AdsFixture.Rewarded),
                (AdsFixture.Value(r, "ad_platform"), AdsFixture.Value(r, "ad_source"), AdsFixture.Value(r, "ad_format"), AdsFixture.Value(r, "ad_unit_name")));
        });
    }

    [Fact]
    public void AnUndisclosedRewardedFillCountsButAddsNoValueWhileTheBiddingValueIsUnknown()
    {
        using var f = new AdsFixture(network: new MediationNetwork("Facebook", 1, 5, 5, RevenuePrecision.Exact, false));
        f.Manager.ShowRewardedVideo(AdsFixture.Rewarded, "TripleCoin", "");
        // The show raises both counters, but with neither a disclosed price nor a bidding value
        // its estimate stays at zero.
        Assert.Equal(("1", "1", "0.000000"), (UserProperties.WG_count_RV, UserProperties.WG_undisclosed_RV, UserProperties.WG_estLTV_RV));
        var start = Assert.Single(f.Firebase("AD_REW_START_AppLovin"));
        Assert.Equal("1", AdsFixture.Value(start, "Undisclosed"));
        // The missing revenue of -1 goes out in hundred-thousandths as -100000, while
        // ad_impression carries 0 instead of a negative value.
        Assert.Equal("-100000", Assert.Single(f.Attribution("rv_show"))["rev"]);
        Assert.All(f.Firebase("ad_impression"), r => Assert.Equal(0.0, r.Find("value")!.Value.FloatValue));
    }

    [Fact]
    public void AKnownBiddingValueStandsInForAnUndisclosedPrice()
    {
        using var f = new AdsFixture(network: new MediationNetwork("Facebook", 1, 5, 5, RevenuePrecision.Exact, false));
        // The document holds a price per thousand impressions, so 2.5 adds 2.5 / 1000 = 0.0025 for
        // the one show that follows.
        AdvancedBiddingECMPs.ApplyDocument(AdvancedBiddingECMPs.InterstitialECPMonetisationValues, new Dictionary<string, object> { ["Facebook"] = "2.5" });
        f.RunTo(31);
        f.Manager.ShowInterstitialAd(AdsFixture.Interstitial, "");
        Assert.Equal(("1", "1", "0.002500"), (UserProperties.WG_count_INT, UserProperties.WG_undisclosed_INT, UserProperties.WG_estLTV_INT));
    }

    [Fact]
    public void BannerRevenueIsReportedAndAddedWithoutCountingTheBanner()
    {
        using var f = new AdsFixture(start: false);
        f.Manager.Initialize();
        // The wait ends with the first fill report, so the values below contain a single banner's
        // 0.02.
        Assert.True(f.Host.RunUntil(() => f.Firebase("AD_BANNER_REQ_FILLED").Count > 0, 100));
        var filled = Assert.Single(f.Firebase("AD_BANNER_REQ_FILLED"));
        Assert.Equal(("exact", "sandbox exchange", "0"), (AdsFixture.Value(filled, "ValueType"), AdsFixture.Value(filled, "NetworkName"), AdsFixture.Value(filled, "Undisclosed")));
        Assert.Equal(("0.020000", "0"), (UserProperties.WG_estLTV_Banner, UserProperties.WG_count_Banner));
        var revenue = Assert.Single(f.Firebase("ad_impression"));
        Assert.Equal(AdFormat.Banner, AdsFixture.Value(revenue, "ad_format"));
        Assert.Empty(f.Attribution("int_show"));
    }

    [Fact]
    public void InterstitialStartsCarryTheirOrderAndNoFrom()
    {
        using var f = new AdsFixture();
        f.RunTo(31);
        f.Manager.ShowInterstitialAd(AdsFixture.Interstitial, "a");
        f.Host.Frame();
        f.Sdk.CloseShownAd();
        Assert.True(f.Host.RunUntil(() => f.Sdk.IsInterstitialReady(AdsFixture.Interstitial), 100));
        // The first ad closed at about 31, so 62 lies past the 30-second gap.
        f.RunTo(62);
        f.Manager.ShowInterstitialAd(AdsFixture.Interstitial, "b");
        var starts = f.Firebase("AD_INT_START_AppLovin");
        Assert.Equal(["1", "2"], starts.Select(s => AdsFixture.Value(s, "ShowOrder")));
        // The second argument, "a" or "b", is not sent as from, unlike the one given to a rewarded
        // show.
        Assert.All(starts, s => Assert.Null(s.Find("from")));
        Assert.Equal(["1", "2"], f.Attribution("int_show").Select(a => a["ShowOrder"]));
        Assert.Equal("0.040000", UserProperties.WG_estLTV_INT);
    }
}
