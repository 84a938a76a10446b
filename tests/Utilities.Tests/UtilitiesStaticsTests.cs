namespace Utilities.Tests;

/// <summary>The utilities' reset clears every static that holds state, so that a new static
/// without a reset fails this test.</summary>
[Collection("Static state")]
public sealed class UtilitiesStaticsTests : IDisposable
{
    public void Dispose() => Statics.ResetAll();

    [Fact]
    public void TheResetClearsEveryStaticThatHoldsState() =>
        StaticsAudit.AssertCleared(typeof(UtilitiesStatics).Assembly, UtilitiesStatics.Reset, []);
}
