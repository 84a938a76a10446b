namespace Services.Tests;

/// <summary>The services layer's reset clears every static that holds state; what it keeps is
/// named here with the reason, so that a new static without a reset fails this test. The layer
/// reads saved values from the preferences store, so the test has one of its own.</summary>
[Collection("Static state")]
public sealed class ServicesStaticsTests : GameTest
{
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["Services.Tracking.AppTrackingManager._lastProgress"] = "texts made from the last tracing map, kept with the map they were made from",
        ["Services.Tracking.IOSATTConversionManager._lastInstall"] = "the last install text read, kept with what it parsed to",
        ["Services.Tracking.UserProperties._allEstimate"] = "the text of the running total, kept with the value it was made from",
    };

    [Fact]
    public void TheResetClearsEveryStaticThatHoldsState() =>
        StaticsAudit.AssertCleared(typeof(ServicesStatics).Assembly, ServicesStatics.Reset, Kept.Keys);
}
