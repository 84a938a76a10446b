/*
 * Checks that AttributionBridge finds a static method from assembly, type and method names given
 * as text, and hands it a callback. FakeAttributionBridge plays the SDK's part within the test
 * assembly. The last test starts the whole console on a headless host and checks that it reaches a
 * decision and shows nothing when no identifier can be had.
 */
using DevConsole.Capture;
using DevConsole.View;
using Engine.Hosting;
using Engine.Platform;

namespace DevConsole.Tests;

/// <summary>
/// A type of its own, since a plain Action&lt;string&gt; cannot be passed where this delegate is
/// expected; the request has to convert its callback.
/// </summary>
public delegate void IdentifierRead(string identifier);

/// <summary>A bridge of the shape the attribution SDK offers, with its own callback type.</summary>
public static class FakeAttributionBridge
{
    public static void GetAdId(IdentifierRead onDeviceIdRead) => onDeviceIdRead("fake-identifier");

    /// <summary>
    /// Shares its name with the real operation, so a lookup by name alone would be ambiguous; the
    /// parameter type has to decide.
    /// </summary>
    public static void GetAdId(int notACallback) { }
}

[Collection("Static state")]
public sealed class AttributionBridgeTests
{
    private static readonly string TestAssembly = typeof(FakeAttributionBridge).Assembly.GetName().Name!;

    [Fact]
    public void The_bridge_is_found_by_name_and_called_with_a_callback_of_its_own_type()
    {
        string? received = null;

        bool called = AttributionBridge.TryRequest(TestAssembly, typeof(FakeAttributionBridge).FullName!, "GetAdId", id => received = id);

        Assert.True(called);
        Assert.Equal("fake-identifier", received);
    }

    [Theory]
    [InlineData("No.Such.Bridge", "GetAdId")]
    [InlineData("DevConsole.Tests.FakeAttributionBridge", "NoSuchOperation")]
    public void A_missing_bridge_or_operation_calls_nothing(string type, string method)
    {
        // The callback fails the test if it is ever called, so a false result alone is not enough.
        Assert.False(AttributionBridge.TryRequest(TestAssembly, type, method, _ => Assert.Fail("called")));
        Assert.False(AttributionBridge.TryRequest("No.Such.Assembly", type, method, _ => Assert.Fail("called")));
    }

    [Fact]
    public void Without_the_bridge_the_console_starts_and_stays_closed()
    {
        AppLog.EchoToStandardError = false;
        // Clears static state left by earlier tests, so that the console starts fresh; the finally
        // block does the same for later ones.
        Statics.ResetAll();
        var host = new HeadlessHost();
        try
        {
            InGameConsole.InGameConsoleInit();
            host.RunFrames(3);

            var console = InGameConsole._instance!;
            // Decided but not attached means access was refused, rather than still waiting for an
            // answer.
            Assert.True(console.IsDecided);
            Assert.False(console.IsAttached);
            Assert.Null(InGameConsoleViewManager.Instance.Canvas);
            Assert.Empty(InGameConsoleViewManager.Instance.SceneObject.Children);
        }
        finally
        {
            Statics.ResetAll();
        }
    }
}
