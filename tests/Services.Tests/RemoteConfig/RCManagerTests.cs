/*
 * Boots the whole start-up through StartupHarness against a loopback server and checks which
 * configuration is used, what is reported and when. The central rule is the start-up delay: a
 * fetch that lands within it is applied at once, while a later one is only stored for the next
 * run. Tests set up the server or the harness settings before Boot, run until the main scene is
 * loaded, then read the recorded outlets and the static RCManager values. Restart keeps saved data
 * and replaces the harness.
 */
using Engine.Platform;
using Services.Hub;
using Services.RemoteConfig;
using Services.Tests.Hub;

namespace Services.Tests.RemoteConfig;

[Collection("Static state")]
public sealed class RCManagerTests : IDisposable
{
    /// <summary>
    /// AU_B is empty on purpose: only AU_I may lead to an ad unit being replaced.
    /// </summary>
    private const string RemoteJson = """{"ConfigID":"remote-7","InterstitialShowGap":"45","AU_I":"int-remote","AU_B":""}""";

    private StartupHarness _h = new();
    private readonly LoopbackConfigServer _server = new(RemoteJson);

    public void Dispose()
    {
        _server.Dispose();
        _h.Dispose();
    }

    private void RunStartUp() => Assert.True(_h.RunUntil(() => WharfgateInitializer.IsMainSceneLoaded, 3.0));

    [Fact]
    public void AFetchWithinTheDelayIsTakenIntoUseAndReported()
    {
        _h.Boot(_server.Url);
        RunStartUp();
        // The condition never holds, so this simply runs the full three seconds and gives late or
        // repeated reports time to appear.
        _h.RunUntil(() => false, 3.0);

        Assert.Equal([true], _h.FetchingCompletions);
        Assert.Equal("FirstTime", RCManager.InCacheConfigId);
        Assert.Equal("remote-7", RCManager.UsingConfigId);
        var tag = Assert.Single(_h.Outlets.Named("ConfigTag"));
        Assert.Equal("FirstTime", tag["InCacheConfig"]);
        Assert.Equal("remote-7", tag["AppliedConfig"]);
        Assert.Equal("-", tag["CountryCode"]);
        Assert.Equal([new("CT", "remote-7"), new("AV", DeviceInfo.AppVersion)], Assert.Single(_h.Outlets.AttributionEvents));
        Assert.Equal(("FirstTime", "remote-7"), _h.Outlets.ConfigProperties);
        Assert.Equal([(RemoteAdUnitFormat.Interstitial, "int-remote")], _h.Outlets.AdUnits);
        Assert.Equal(45, RCDefaultValues.InterstitialShowGap);
        // The local answer takes more than zero but less than a quarter of a second, which is
        // segment "1".
        Assert.Equal("1", Assert.Single(_h.Outlets.Named("RC_ResponseTime"))["segment_0_25"]);
    }

    [Fact]
    public void AFetchAfterTheDelayIsReportedButKeptForTheNextRun()
    {
        _server.Hold();
        _h.Boot(_server.Url);
        Assert.True(_h.RunUntil(() => _h.FetchingCompletions.Count > 0, 3.0));
        float settledAt = _h.RealTime;
        Assert.Equal([false], _h.FetchingCompletions);
        // With the server holding its answer, start-up gives up after about two seconds and
        // reports false.
        Assert.InRange(settledAt, 2.0f, 2.2f);
        var tag = Assert.Single(_h.Outlets.Named("ConfigTag"));
        Assert.Equal("FirstTime", tag["AppliedConfig"]);
        RunStartUp();

        // Releasing just after 3.1 seconds puts the response time between 3.0 and 3.25, the range
        // that gives segment "=".
        _h.RunUntil(() => _h.RealTime >= 3.1f, 2.0);
        _server.Release();
        for (int i = 0; i < 5; i++) _h.SettleAndFrame();

        var response = Assert.Single(_h.Outlets.Named("RC_ResponseTime"));
        Assert.InRange((float)response["rsp_time"], 3.0f, 3.25f);
        Assert.Equal("=", response["segment_0_25"]);
        // The late answer is timed and reported but must not change the values in use during this
        // run.
        Assert.Equal("FirstTime", RCManager.UsingConfigId);
        Assert.Equal([false], _h.FetchingCompletions);

        // The field takes the new harness so that Dispose cleans up the one now running. The late
        // fetch then turns up as the cached configuration.
        _h = _h.Restart();
        _h.Boot(_server.Url);
        RunStartUp();
        Assert.Equal("remote-7", RCManager.InCacheConfigId);
    }

    [Fact]
    public void AFetchThatFailsStillReportsTrueAndChangesNoValues()
    {
        _server.Status = 500;
        _h.Boot(_server.Url);
        RunStartUp();
        // The completion flag says that the fetch settled in time, not that it succeeded; the id
        // "FAILED" carries the failure.
        Assert.Equal([true], _h.FetchingCompletions);
        Assert.Equal("FAILED", RCManager.UsingConfigId);
        Assert.Equal(30, RCDefaultValues.InterstitialShowGap);
    }

    [Fact]
    public void FaultedActivationsAreRetriedFiveTimesThenReportedAsFalse()
    {
        // Six faults cover the first try and all five retries, and each try makes its own request.
        // One fault fewer would let the last retry succeed.
        _h.Settings.FaultedActivations = 6;
        _h.Boot(_server.Url);
        RunStartUp();
        _h.RunUntil(() => false, 3.0);
        Assert.Equal(6, _server.Requests);
        Assert.Equal([false], _h.FetchingCompletions);
        Assert.Empty(_h.Outlets.Named("ConfigTag"));
        Assert.Equal(5, _h.RC.TryCount);
    }

    [Fact]
    public void ASourceThatCannotBeReachedStillSettlesStartUp()
    {
        _h.Boot($"http://127.0.0.1:{LoopbackConfigServer.FreePort()}/config.json");
        RunStartUp();
        // Only the number of completions matters here, not whether the value is true or false.
        Assert.Single(_h.FetchingCompletions);
    }

    [Fact]
    public void APlatformThatCannotStartLeavesStartUpToTheDelay()
    {
        _h.Settings.DependencyStatus = Sdk.Firebase.DependencyStatus.UnavailableMissing;
        _h.Boot(_server.Url);
        RunStartUp();
        Assert.Equal(FirebaseInitializeStatus.InitializeError, FirebaseManager.InitializeStatus);
        Assert.Equal([false], _h.FetchingCompletions);
        // No request is made when the platform cannot start, so the false above comes from the
        // delay running out.
        Assert.Equal(0, _server.Requests);
    }

    [Theory]
    [InlineData(59, 0)]
    [InlineData(60, 1)]
    public void ANewSessionFetchesAgainInGame(int pauseSeconds, int fetches)
    {
        // A fixed clock makes the pause length exact: 59 seconds continue the session, 60 begin a
        // new one and fetch again.
        WallClock.Set(new DateTime(2026, 5, 4, 9, 0, 0, DateTimeKind.Utc));
        _h.Boot(_server.Url);
        RunStartUp();
        _h.RunUntil(() => false, 0.5);
        int before = _server.Requests;

        _h.Host.World.SetPaused(true);
        WallClock.Advance(TimeSpan.FromSeconds(pauseSeconds));
        _h.Host.World.SetPaused(false);
        _h.RunUntil(() => false, 0.5);

        Assert.Equal(before + fetches, _server.Requests);
        Assert.Equal(1 + fetches, SessionCounter.SessionCount);
    }

    [Fact]
    public void TheFirstSessionIsTrueForTheWholeFirstRunOnly()
    {
        _h.Boot(_server.Url);
        Assert.True(_h.RC.IsFirstSession);
        // Asked twice because reading the answer must not use it up.
        Assert.True(_h.RC.IsFirstSession);
        _h = _h.Restart();
        _h.Boot(_server.Url);
        Assert.False(_h.RC.IsFirstSession);
    }

    [Fact]
    public void ARemoteValueOfTheWrongShapeGivesTheDefaultAndStartUpGoesOn()
    {
        _server.Json = """{"ConfigID":"odd","InterstitialShowGap":"soon","Flag":"maybe"}""";
        _h.Boot(_server.Url);
        RunStartUp();
        Assert.Equal(30, RCDefaultValues.InterstitialShowGap);
        Assert.True(RCManager.GetBoolSetting("Flag", true));
        // "odd" is not a number, so the caller's default of 7 comes back, yet the same key still
        // reads as text.
        Assert.Equal(7L, RCManager.GetLongSetting("ConfigID", 7L));
        Assert.Equal("odd", RCManager.GetStringSetting("ConfigID", ""));
        Assert.Single(_h.Outlets.Named("ConfigTag"));
    }

    [Fact]
    public void ConditionsAlreadyTrueRunInsideTheCallAndScheduleNothing()
    {
        _h.Boot(_server.Url);
        int ran = 0;
        _h.RC.DoAfterCondition(() => true, () => ran++);
        _h.RC.DoAfterCondition(() => true, null);
        // No frame has run yet, so the action must have run inside the call. The null action is
        // accepted and does nothing.
        Assert.Equal(1, ran);
        bool later = false;
        int tests = 0;
        // The condition turns true at its third test, so the action has to wait for later tests,
        // and three frames are enough.
        _h.RC.DoAfterCondition(() => ++tests >= 3, () => later = true);
        _h.Host.RunFrames(3);
        Assert.True(later);
    }

    /// <summary>
    /// The cases fit a character counted on from '0': whole quarters plus one. For 2.3 seconds that
    /// is 9 + 1 = 10, which is ':' after '9'; 3.1 gives 12 + 1 = 13, which is '='. Exactly zero
    /// stays "0".
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.1f, "1")]
    [InlineData(0.25f, "2")]
    [InlineData(1.0f, "5")]
    [InlineData(2.0f, "9")]
    [InlineData(2.3f, ":")]
    [InlineData(3.1f, "=")]
    public void ResponseTimesFallIntoQuarterSecondSegments(float seconds, string segment) =>
        Assert.Equal(segment, RCManager.ResponseSegment(seconds));
}
