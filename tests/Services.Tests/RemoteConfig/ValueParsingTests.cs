/*
 * Covers how configuration texts become values, at three levels: comma-separated lists, single
 * stored values, and the defaults used when nothing has been fetched. Lists tolerate bad pieces
 * and log an exception for them, while a single value throws when it is read. The constructor
 * records logged exceptions so that tests can count them, and the harness supplies the static
 * services that the defaults are read from.
 */
using Engine.Platform;
using Sdk.Firebase.RemoteConfig;
using Services.RemoteConfig;
using Services.Tests.Hub;

namespace Services.Tests.RemoteConfig;

[Collection("Static state")]
public sealed class ValueParsingTests : IDisposable
{
    private readonly StartupHarness _h = new();
    private readonly List<string> _exceptions = new();
    private readonly LogMessageHandler _record;

    public ValueParsingTests()
    {
        _record = (m, _, t) => { if (t == LogType.Exception) _exceptions.Add(m); };
        AppLog.MessageLogged += _record;
    }

    public void Dispose()
    {
        AppLog.MessageLogged -= _record;
        _h.Dispose();
    }

    /// <summary>
    /// A bad piece keeps its place as zero and is logged, so later positions do not shift: "6,,16"
    /// gives 6, 0, 16 with one log entry. Spaces and signs are accepted.
    /// </summary>
    [Theory]
    [InlineData("6,16,36,61", new[] { 6, 16, 36, 61 }, 0)]
    [InlineData("6, 16", new[] { 6, 16 }, 0)]
    [InlineData("6,,16", new[] { 6, 0, 16 }, 1)]
    [InlineData("6,x", new[] { 6, 0 }, 1)]
    [InlineData("-3,+4", new[] { -3, 4 }, 0)]
    public void IntegerListsKeepZeroForEachBadPiece(string text, int[] expected, int logged)
    {
        Assert.Equal(expected, Services.RemoteConfig.Utilities.CSVToIntegerArray(text));
        Assert.Equal(logged, _exceptions.Count);
        Assert.All(_exceptions, m => Assert.Contains("[CSVToIntegerArray] Comma Separated Values are not in a valid format!", m));
    }

    [Fact]
    public void OtherListsFollowTheSameRules()
    {
        Assert.Equal([true, false, false], Services.RemoteConfig.Utilities.CSVToBoolArray("TRUE, false ,1"));
        Assert.Equal([1.5f, -2e3f], Services.RemoteConfig.Utilities.CSVToFloatArray(" 1.5,-2e3"));
        Assert.Equal([9_000_000_000L, 0L], Services.RemoteConfig.Utilities.CSVToLongArray("9000000000,1.5"));
        // One entry is for "1", which is not a boolean word, and one for "1.5", which is not a
        // whole number. The float list adds none.
        Assert.Equal(2, _exceptions.Count);
        Assert.Equal(["a", "b"], Services.RemoteConfig.Utilities.CSVToStringArray("\"a\",\"b\""));
        // Strings part only where a comma stands between quotes, so "b,c" stays whole. An empty
        // string is kept, and doubled outer quotes are dropped.
        Assert.Equal(["a", "", "b,c"], Services.RemoteConfig.Utilities.CSVToStringArray("\"\"a\",\"\",\"b,c\"\""));
    }

    [Fact]
    public void ArraysPrintInBrackets()
    {
        Assert.Equal("[1.5, 2]", Services.RemoteConfig.Utilities.ElementsToString(new[] { 1.5f, 2f }));
        Assert.Equal("[]", Services.RemoteConfig.Utilities.ElementsToString(Array.Empty<int>()));
    }

    public static TheoryData<string, string, object> Reads => new()
    {
        { "YES", "bool", true },
        { "off", "bool", false },
        { "", "bool", false },
        { "12", "long", 12L },
        { "12", "double", 12.0 },
        { "12", "string", "12" },
        { " -7 ", "long", -7L },
        { "2.5e1", "double", 25.0 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void StoredTextsConvertByTheServiceRules(string text, string kind, object expected)
    {
        var value = ConfigValue.FromText(text, ValueSource.RemoteValue);
        // The arms share no common type, so each result is boxed as its own: "12" gives 12L when
        // read as long and 12.0 when read as double.
        object read = kind switch
        {
            "bool" => value.BooleanValue,
            "long" => value.LongValue,
            "double" => value.DoubleValue,
            _ => value.StringValue,
        };
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// The twenty-digit number is beyond the range of long, yet it must surface as a
    /// FormatException too, since Assert.Throws accepts only the exact type.
    /// </summary>
    [Theory]
    [InlineData("maybe")]
    [InlineData("1.5")]
    [InlineData("99999999999999999999")]
    public void TextsThatDoNotConvertAreFormatFailures(string text)
    {
        var value = ConfigValue.FromText(text, ValueSource.RemoteValue);
        // FromText succeeds for these texts; the failure comes from reading the typed value, so
        // only the read sits inside the lambda.
        Assert.Throws<FormatException>(() => text == "maybe" ? value.BooleanValue : value.LongValue);
    }

    [Fact]
    public void AnEmptySnapshotAnswersWithDefaults()
    {
        Assert.Equal("FirstTime", FirebaseRCManager.ConfigID);
        Assert.Equal("LocalConfig", FirebaseRCManager.ConfigOrigin);
        Assert.Equal(7, FirebaseRCManager.GetLongValue("x", 7));
        Assert.False(FirebaseRCManager.HasConfigInCache);
        // With no fetched value, the caller's default comes back unchanged, even when it is
        // negative.
        Assert.Equal(-5, RCManager.GetIntSetting("x", -5));
        Assert.Equal(0.25f, RCManager.GetFloatSetting("x", 0.25f));
    }

    [Fact]
    public void TheShippedDefaultsAreReadAndTheShowGapIsLiveInMemory()
    {
        Assert.Equal([6, 16, 36, 61], RCDefaultValues.InterstitialRequestGaps);
        // The two lists must be separate arrays, or a change to one would show in the other.
        Assert.NotSame(RCDefaultValues.InterstitialRequestGaps, RCDefaultValues.RewardedRequestGaps);
        Assert.True(RCDefaultValues.IsMopubEnabled);
        RCDefaultValues.InterstitialShowGap = 45;
        Assert.Equal(45, RCDefaultValues.InterstitialShowGap);
        // The value of 45 lived only in memory, so a reset brings back the shipped 30.
        Statics.ResetAll();
        Assert.Equal(30, RCDefaultValues.InterstitialShowGap);
    }
}
