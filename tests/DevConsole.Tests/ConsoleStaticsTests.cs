namespace DevConsole.Tests;

/// <summary>The console's reset clears every static that holds state; what it keeps is named here
/// with the reason, so that a new static without a reset fails this test.</summary>
[Collection("Static state")]
public sealed class ConsoleStaticsTests : IDisposable
{
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["DevConsole.Logs.InGameConsoleLogsPanel._colorMapping"] = "a fixed table of the colours of the log kinds",
    };

    public void Dispose() => Statics.ResetAll();

    [Fact]
    public void TheResetClearsEveryStaticThatHoldsState() =>
        StaticsAudit.AssertCleared(typeof(ConsoleStatics).Assembly, ConsoleStatics.Reset, Kept.Keys);
}
