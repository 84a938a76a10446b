namespace Sdk.Tests;

/// <summary>The platform stand-ins' reset clears every static that holds state; what it keeps is
/// named here with the reason, so that a new static without a reset fails this test.</summary>
[Collection("Static state")]
public sealed class SdkStaticsTests : IDisposable
{
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["Sdk.Firebase.Crashlytics.Crashlytics.s_hooked"] = "the crash hooks, installed once per process",
        ["Sdk.Firebase.Crashlytics.Crashlytics.s_sequence"] = "report names stay unique across worlds",
        ["Sdk.EventStore.EventDatabase.s_current"] = "the profile's event store, whose writer lives as long as the process",
        ["Sdk.Attribution.AttributionService.CallbackNames"] = "recorded names made from parameter names: the same for the whole process",
        ["Sdk.Attribution.AttributionService.PartnerNames"] = "recorded names made from parameter names: the same for the whole process",
    };

    public void Dispose() => Statics.ResetAll();

    [Fact]
    public void TheResetClearsEveryStaticThatHoldsState() =>
        StaticsAudit.AssertCleared(typeof(SdkStatics).Assembly, SdkStatics.Reset, Kept.Keys);
}
