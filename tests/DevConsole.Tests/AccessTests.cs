/*
 * Checks which devices may use the in-game console and what happens to one that may not. The
 * allowed list is read from InGameConsole/Config.json below Content.Root and holds SHA-256 digests
 * of identifiers. Tests that need their own list write it to a temporary folder and point
 * Content.Root there; Dispose puts the old root back. The last two tests use a ConsoleHarness to
 * watch a running console react to a refusal and to a changed flag.
 */
using DevConsole.Capture;
using DevConsole.Config;
using Engine.Platform;

namespace DevConsole.Tests;

/// <summary>
/// Content.Root and the configuration are static, so these tests must not run in parallel with
/// others that change them; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Static state")]
public sealed class AccessTests : IDisposable
{
    private readonly string _contentRoot = Path.Combine(Path.GetTempPath(), "console-access-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read when the test object is built, before any test changes the root, so Dispose can restore
    /// it.
    /// </summary>
    private readonly string _previousRoot = Content.Root;

    public AccessTests() => Directory.CreateDirectory(Path.Combine(_contentRoot, "InGameConsole"));

    public void Dispose()
    {
        // Restored before the folder is deleted, so the root does not point at a folder that is
        // gone.
        Content.Root = _previousRoot;
        Directory.Delete(_contentRoot, recursive: true);
    }

    /// <summary>
    /// Nothing reads the new list until Content.Root is switched, so a test must call this before
    /// it asks about a device.
    /// </summary>
    private void WriteConfig(string json)
    {
        File.WriteAllText(Path.Combine(_contentRoot, "InGameConsole", "Config.json"), json);
        Content.Root = _contentRoot;
    }

    [Fact]
    public void The_digest_is_lowercase_hex_of_the_utf8_bytes()
    {
        // The second case pins the encoding: "é" is two bytes in UTF-8 but one in Latin-1, which
        // would give another digest. The third shows that case is not folded before hashing.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", "abc".Sha256());
        Assert.Equal("4a99557e4033c3539de2eb65472017cad5f9557f7a0625a09f1c3f6e2ba69c4c", "é".Sha256());
        Assert.NotEqual("Device-A".Sha256(), "device-a".Sha256());
    }

    [Theory]
    [InlineData("device-a", true)]
    [InlineData("DEVICE-A", false)]
    [InlineData("device-b", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_device_is_allowed_only_by_the_exact_lowercase_digest_of_its_identifier(string? id, bool allowed)
    {
        // device-b is listed with an upper-case digest, which never matches.
        WriteConfig($$"""{ "other": 1, "_hashedIDFAs": [ "{{"device-a".Sha256()}}", "{{"device-b".Sha256().ToUpperInvariant()}}" ] }""");

        Assert.Equal(allowed, InGameConsole.IsAllowedDevice(id));
    }

    [Theory]
    [InlineData("""{ "_hashedIDFAs": [] }""")]
    [InlineData("""{ "somethingElse": ["x"] }""")]
    [InlineData("""not json""")]
    [InlineData("""{ "_hashedIDFAs": "x" }""")]
    public void An_empty_missing_or_broken_list_allows_no_device(string json)
    {
        // The broken cases may log errors, which would clutter the test output.
        AppLog.EchoToStandardError = false;
        WriteConfig(json);

        Assert.Empty(InGameConsoleConfig.AllowedUsers);
        Assert.False(InGameConsole.IsAllowedDevice("device-a"));
    }

    [Fact]
    public void A_missing_resource_allows_no_device()
    {
        // The folder InGameConsole exists here but holds no Config.json.
        Content.Root = _contentRoot;
        Assert.Empty(InGameConsoleConfig.AllowedUsers);
    }

    [Fact]
    public void The_shipped_configuration_allows_the_development_identifier()
    {
        // No WriteConfig here: the list comes from the root that was set before the test.
        Assert.True(InGameConsole.IsAllowedDevice("7f3c9a21-4d6e-4b8a-9c05-2e1f0d3b6a77"));
        Assert.False(InGameConsole.IsAllowedDevice("7F3C9A21-4D6E-4B8A-9C05-2E1F0D3B6A77"));
    }

    [Fact]
    public void A_rejected_device_stops_capturing_and_releases_the_list()
    {
        // An empty list makes "device-a" a refused device in DecideAccess below.
        WriteConfig("""{ "_hashedIDFAs": [] }""");
        using var h = new ConsoleHarness();
        h.LogMany(3);

        h.Console.DecideAccess("device-a");
        h.Log("after");

        Assert.False(h.Console.IsAttached);
        // The logs may be released some time after DecideAccess returns, so the test polls for up
        // to ten seconds instead of checking once.
        Assert.True(SpinWait.SpinUntil(() => h.Console.Logs == null, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Writing_the_stop_flag_with_its_current_value_raises_nothing()
    {
        using var h = new ConsoleHarness();
        int raised = 0;
        void Count(bool _) => raised++;
        InGameConsoleConfig.StopAfterAnyExceptionFlagIsChanged += Count;
        try
        {
            // Raises nothing because the flag is already true at this point; the change to false
            // then raises exactly one event, and the console takes over the new value.
            InGameConsoleConfig.StopAfterAnyException = true;
            Assert.Equal(0, raised);
            InGameConsoleConfig.StopAfterAnyException = false;
            Assert.Equal(1, raised);
            Assert.False(h.Console.StopAfterAnyException);
        }
        finally
        {
            // The event is static and would otherwise keep calling Count after this test.
            InGameConsoleConfig.StopAfterAnyExceptionFlagIsChanged -= Count;
        }
    }
}
