/*
 * Checks four small hub services, each through its public surface: the logger, the launch link
 * parser, the consent step and the build data. Each test gets a new harness, because xUnit builds
 * the class anew per test, and that harness resets the static state which the logger, the link
 * parameters and the device settings share. None of these tests boots the start-up scene; where a
 * world is needed, they create a HeadlessHost themselves.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Sdk.Mediation;
using Services.Hub;

namespace Services.Tests.Hub;

[Collection("Static state")]
public sealed class SmallServicesTests : IDisposable
{
    private readonly StartupHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void TheLoggerWritesItsTwoLineFormsAtTheirLevels()
    {
        var lines = new List<(string, LogType)>();
        LogMessageHandler record = (m, _, t) => lines.Add((m, t));
        AppLog.MessageLogged += record;
        try
        {
            WharfgateLogger.LogError("AdRequestFillData", "Line item name format is wrong!!");
            WharfgateLogger.Log("ready");
            WharfgateLogger.LogFormat("gap {0}", "30");
            // The three-argument form takes the tag first and the format arguments as an array, so
            // the tag lands before the arrow: "RC" and 30 give "Wharfgate - RC -> gap 30 s".
            WharfgateLogger.LogFormat("RC", "gap {0} s", [30]);
        }
        finally
        {
            AppLog.MessageLogged -= record;
        }
        Assert.Equal(new[]
        {
            ("Wharfgate - AdRequestFillData -> Line item name format is wrong!!", LogType.Error),
            ("Wharfgate -> ready", LogType.Log),
            ("Wharfgate -> gap 30", LogType.Log),
            ("Wharfgate - RC -> gap 30 s", LogType.Log),
        }, lines);
    }

    /// <summary>
    /// Pairs follow the question mark, separated by slashes. The cases fix the edges: a repeated
    /// key keeps its first value (3, not 9), a segment without braces is skipped while the next is
    /// still read, and an unknown key or a link without a question mark gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("gleambench://open?{level},{3}/{mode},{hard}", "level", "3")]
    [InlineData("gleambench://open?{level},{3}/{mode},{hard}", "mode", "hard")]
    [InlineData("gleambench://open?{level},{3}/{mode},{hard}", "other", "")]
    [InlineData("gleambench://open?{level},{3}/{level},{9}", "level", "3")]
    [InlineData("gleambench://open?level/{mode},{easy}", "mode", "easy")]
    [InlineData("gleambench://open/{level},{3}", "level", "")]
    public void TheLaunchLinkIsParsedIntoParameters(string link, string key, string expected)
    {
        // The link must be set before the manager is constructed, since nothing else hands it
        // over.
        DeviceInfo.LaunchLink = link;
        _ = new DeepLinkManager();
        Assert.Equal(expected, DeepLinkManager.GetDeepLinkParameter(key));
    }

    [Fact]
    public void WithoutALaunchLinkOnlyTheFirstLinkWhileRunningIsParsed()
    {
        _ = new DeepLinkManager();
        DeviceInfo.RaiseLinkReceived("gleambench://open?{level},{5}");
        DeviceInfo.RaiseLinkReceived("gleambench://open?{level},{8}/{mode},{hard}");
        Assert.Equal("5", DeepLinkManager.GetDeepLinkParameter("level"));
        Assert.Equal("", DeepLinkManager.GetDeepLinkParameter("mode"));
    }

    public static TheoryData<string, bool?, Consent.Status?> ConsentPaths => new()
    {
        // consent dialog, the player's earlier answer or the dialog's answer, expected status
        { "none", true, Consent.Status.Consented },
        { "none", null, Consent.Status.Unknown },
        { "applies", true, Consent.Status.Consented },
        { "applies", false, Consent.Status.Denied },
    };

    [Theory]
    [MemberData(nameof(ConsentPaths))]
    public void ConsentIsSettledByTheMediationSdk(string dialog, bool? answer, Consent.Status? expected)
    {
        var host = new HeadlessHost();
        var sdk = new MediationSdk(new MediationSettings().WithOverrides($"latency=0,consent={dialog}"));
        sdk.InitializeSdk(["b1"]);
        host.Frame();
        var gdpr = new GDPRManager(() => sdk);
        // Stands for an answer given earlier, so it has to be stored before HandleConsent runs.
        // With null nothing is stored and Unknown is expected.
        if (dialog == "none" && answer == true) sdk.SetHasUserConsent(true);

        var results = new List<Consent.Status>();
        gdpr.HandleConsent(results.Add);
        if (dialog == "applies")
        {
            // With a dialog showing, no status may be reported until the player answers. Without
            // one, the result is already there when HandleConsent returns, as no frame runs before
            // the final check.
            Assert.Empty(results);
            Assert.True(sdk.IsConsentDialogShowing);
            sdk.AnswerConsent(answer!.Value);
            host.RunFrames(2);
        }
        Assert.Equal([expected!.Value], results);
    }

    [Fact]
    public void BuildDataWithoutAnAssetIsMinusOneAndTheBuildStampsANumber()
    {
        _ = new HeadlessHost();
        var hub = new SceneObject("Hub").AddComponent<Wharfgate>();
        // A hub without a data asset still returns an object, with -1 as its build number, rather
        // than null.
        Assert.Equal(-1, hub.EditorRetrievedDataAsset.BuildNumber);
        Assert.True(EditorRetrievedData.FromBuild().BuildNumber > 0);
    }
}
