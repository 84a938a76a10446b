/*
 * Pins down how a fill record derives its precision, estimated value, revenue and undisclosed flag
 * from its value type, network name and raw revenue. Most tests set properties on a new record and
 * read the derived ones back. Setting lineItemName also parses the name, which can rewrite the
 * network name and raw revenue and log an error, so the other inputs are set before it.
 */
using Engine.Core;
using Engine.Hosting;
using Services.Ads;
using MediationAdInfo = Sdk.Mediation.AdInfo;

namespace Services.Tests.Ads;

[Collection("Static state")]
public sealed class AdRequestFillDataTests
{
    /// <summary>
    /// Matching is case-sensitive: "Exact" falls to 3, the same as "na".
    /// </summary>
    [Theory]
    [InlineData("publisher_defined", 0)]
    [InlineData("exact", 1)]
    [InlineData("estimated", 2)]
    [InlineData("na", 3)]
    [InlineData("Exact", 3)]
    public void PrecisionFollowsTheValueType(string valueType, int precision)
    {
        var f = new AdRequestFillData { valueType = valueType, rawRevenue = 0.5 };
        Assert.Equal(precision, f.precision);
        Assert.Equal(precision == 1, f.isExact);
        // Exact and unknown precisions take the revenue; the other two the parsed line-item value (-1 here).
        Assert.Equal(precision is 1 or 3 ? 0.5 : -1.0, f.estValue, 9);
    }

    [Fact]
    public void AFreshRecordHoldsTheDefaults()
    {
        var f = new AdRequestFillData();
        // The unset raw revenue is -1, which revenue turns into -1 × 100000 = -100000.
        Assert.Equal((3, -1.0, 0, -100000), (f.precision, f.estValue, f.undisclosed, f.revenue));
        Assert.Equal(("na", "na", "na", "na", 0), (f.currency, f.lineItemKey, f.networkPlacement, f.lineItemName, f.formatIssue));
        Assert.Equal((-1f, -1f), (f.responseTime, f.networkResponseTime));
    }

    /// <summary>
    /// The name has to contain lower-case "facebook" and the revenue has to be missing (-1); 0.0 is
    /// a known price. FromLoadReport lower-cases the network name, so reported names fit this
    /// match.
    /// </summary>
    [Theory]
    [InlineData("facebook", -1.0, 1)]
    [InlineData("facebook", 0.0, 0)]
    [InlineData("Facebook", -1.0, 0)]
    [InlineData("audience-facebook-bidding", -1.0, 1)]
    [InlineData(null, -1.0, 0)]
    public void UndisclosedMeansAFacebookNetworkWithoutRevenue(string? network, double revenue, int undisclosed)
    {
        var f = new AdRequestFillData { networkName = network, rawRevenue = revenue };
        Assert.Equal(undisclosed, f.undisclosed);
        Assert.Equal(undisclosed == 1, f.isUndisclosed);
    }

    [Theory]
    [InlineData(0.0123, 1230)]
    [InlineData(0.02, 2000)]
    [InlineData(0.000025, 2)] // 2.5 hundred-thousandths: the half goes to the even neighbour
    [InlineData(0.000035, 4)]
    [InlineData(-1.0, -100000)]
    public void RevenueIsInHundredThousandthsRoundedHalfToEven(double raw, int revenue) =>
        Assert.Equal(revenue, new AdRequestFillData { rawRevenue = raw }.revenue);

    [Fact]
    public void ALoadReportGivesAnExactRecord()
    {
        var host = new HeadlessHost(step: 0.05);
        host.RunSeconds(2);
        // Although this report is marked "estimated", the record comes out as "exact", so its
        // value is the reported revenue and not a line-item price.
        var ad = new MediationAdInfo("unit", "INTER", "Sandbox Exchange", "sbx-7", "", 0.0123, "estimated", "c1", 500);
        var f = AdRequestFillData.FromLoadReport(ad, 1.5f);
        Assert.Equal(("exact", 1, "sandbox exchange", "sbx-7", "INTER"), (f.valueType, f.precision, f.networkName, f.networkPlacement, f.format));
        Assert.Equal(0.0123, f.estValue, 9);
        Assert.Equal(1230, f.revenue);
        // The second argument is a start time: with the clock near 2, a start at 1.5 gives about
        // 0.5 seconds.
        Assert.Equal(GameTime.RealTime - 1.5f, f.responseTime, 4);
    }

    /// <summary>
    /// After the first underscore come fields split by hyphens: the fifth is a price per thousand
    /// with an underscore as decimal point, the sixth the network. So 1_25 gives 1.25 / 1000 =
    /// 0.00125. Estimated records take the price, exact ones do not, and a known network is kept.
    /// An exact record with a known network accepts a name of any shape, while an undisclosed one
    /// becomes "Undisclosed" with revenue 0 and no price.
    /// </summary>
    public static TheoryData<string, string?, double, string, string?, float, string?, int> LineItemCases => new()
    {
        // valueType, network before, raw revenue, line item name, network after, parsed value, revenue after (text), format issue
        { "estimated", "", -1.0, "x_a-b-c-d-1_25-demobidder", "demobidder", 0.00125f, "-1", 0 },
        { "estimated", "known", -1.0, "x_a-b-c-d-1_25-demobidder", "known", 0.00125f, "-1", 0 },
        { "estimated", "", -1.0, "x_a-b-c-d-2_5", "", 0.0025f, "-1", 1 },
        { "estimated", "na", -1.0, "no underscore here", "na", -1f, "-1", 1 },
        { "estimated", "na", -1.0, "x_a-b-c-d-notanumber-net", "na", -1f, "-1", 1 },
        { "estimated", "facebook", -1.0, "x_a-b-c-d-1_25-net", "Undisclosed", -1f, "0", 0 },
        { "exact", "known", 0.01, "anything at all", "known", -1f, "0.01", 0 },
        { "exact", "", 0.01, "x_a-b-c-d-1_25-demobidder", "demobidder", -1f, "0.01", 0 },
        { "exact", "", 0.01, "the marketplace line", "Mopub", -1f, "0.01", 1 },
        { "exact", null, 0.01, "short_a-b", null, -1f, "0.01", 1 },
    };

    [Theory]
    [MemberData(nameof(LineItemCases))]
    public void TheLineItemNameRuleFillsNetworkAndEstimate(string valueType, string? networkBefore, double raw, string name,
        string? networkAfter, float parsed, string? rawAfter, int formatIssue)
    {
        using var log = new LogRecorder();
        var f = new AdRequestFillData { valueType = valueType, networkName = networkBefore, rawRevenue = raw };
        // This assignment runs the parsing, which depends on the values set above, and the
        // recorder must already be listening to catch its error.
        f.lineItemName = name;
        Assert.Equal(name, f.lineItemName);
        Assert.Equal(networkAfter, f.networkName);
        Assert.Equal(parsed, f.parsedEstValue, 6);
        Assert.Equal(double.Parse(rawAfter!, System.Globalization.CultureInfo.InvariantCulture), f.rawRevenue, 9);
        Assert.Equal(formatIssue, f.formatIssue);
        Assert.Equal(formatIssue == 1 ? ["Wharfgate - AdRequestFillData -> Line item name format is wrong!!"] : [], log.Errors);
    }

    [Fact]
    public void AnEstimatedRecordTakesItsValueFromTheLineItem()
    {
        var f = new AdRequestFillData { valueType = "estimated", networkName = "" };
        f.lineItemName = "pre_0-1-2-3-1_25-demobidder";
        Assert.Equal(0.00125, f.estValue, 7);
    }
}
