/*
 * Checks how a price document, keyed by network name, fills a record of bidding values: prices per
 * thousand impressions are divided by 1000, and failures are read from the recorded error log.
 */
using Services.Ads;

namespace Services.Tests.Ads;

[Collection("Static state")]
public sealed class AdvancedBiddingTests
{
    /// <summary>
    /// Text that is not a number gives 0 without an error, while a missing field keeps -1 and logs
    /// one.
    /// </summary>
    [Theory]
    [InlineData("2.5", 0.0025f, 0)]
    [InlineData("not a number", 0f, 0)]
    [InlineData(null, -1f, 1)]
    public void ADocumentGivesPricesPerImpression(string? value, float expected, int errors)
    {
        using var log = new LogRecorder();
        var record = new ECPMonetisationValuesByNetworkData();
        var document = new Dictionary<string, object> { ["Other"] = "7" };
        if (value != null) document["Facebook"] = value;
        AdvancedBiddingECMPs.ApplyDocument(record, document);
        Assert.Equal(expected, record.Facebook, 7);
        Assert.Equal(errors, log.Errors.Count);
        if (errors == 1) Assert.Equal("Wharfgate -> Field named \"Facebook\" could not be found in Firestore!", log.Errors[0]);
    }

    [Fact]
    public void ANumberValueCountsLikeItsText()
    {
        var record = new ECPMonetisationValuesByNetworkData();
        AdvancedBiddingECMPs.ApplyDocument(record, new Dictionary<string, object> { ["Facebook"] = 4.0 });
        Assert.Equal(0.004f, record.Facebook, 7);
    }

    [Fact]
    public void NoDocumentLeavesTheValuesAndLogsTheFailure()
    {
        // The rewarded record is static and could hold a price from an earlier test, so it is
        // reset before -1 is expected.
        Statics.ResetAll();
        using var log = new LogRecorder();
        AdvancedBiddingECMPs.ApplyDocument(AdvancedBiddingECMPs.RewardedECPMonetisationValues, null);
        Assert.Equal(-1f, AdvancedBiddingECMPs.RewardedECPMonetisationValues.Facebook);
        Assert.Equal(["Wharfgate -> ECPM Fetching is failed!"], log.Errors);
    }
}
