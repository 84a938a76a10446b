/*
 * Boots the real hub and initializer in a headless world and follows start-up frame by frame, from
 * the first scene to the main scene. A loopback server supplies the remote configuration, and the
 * harness records when the main scene ran and when it was announced. Further tests cover the hub
 * as a single instance, the switch of analytics by consent, the stoppable waits and the pause
 * event. Time is game time, so tests advance it by running frames and not by sleeping.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Sdk.Analytics;
using Sdk.Mediation;
using Services.Hub;
using Services.RemoteConfig;
using Services.Tests.RemoteConfig;

namespace Services.Tests.Hub;

[Collection("Static state")]
public sealed class StartupTests : IDisposable
{
    private readonly StartupHarness _h = new();
    private readonly LoopbackConfigServer _server = new("""{"ConfigID":"remote-7"}""");

    public void Dispose()
    {
        _server.Dispose();
        _h.Dispose();
    }

    [Fact]
    public void StartUpRunsItsStepsInOrderAndLoadsTheMainScene()
    {
        _h.Boot(_server.Url);
        var hub = Wharfgate.Instance!;

        // These hold straight after Boot, before any frame is run here, whereas the hub is neither
        // initialized nor renamed yet.
        Assert.True(NotificationManager.IsInitialized);
        Assert.True(FirebaseAuthManager.IsInited);
        Assert.False(Wharfgate.Initialized);
        Assert.Equal("Hub", hub.SceneObject.Name);

        _h.Host.Frame();
        Assert.True(Wharfgate.Started);
        Assert.True(Wharfgate.Initialized);
        // The rename from "Hub" happens in the first frame, so code that looks the object up by
        // name must use HubObjectName from then on.
        Assert.Equal(Wharfgate.HubObjectName, hub.SceneObject.Name);
        Assert.All(hub.HostObjects, runner => Assert.Same(hub.SceneObject, runner!.SceneObject.Parent));
        Assert.Same(hub.HostObjects[2], Wharfgate.MopubRoutineRunner);
        // The session is not counted when the hub is initialized; it becomes 1 by the time the
        // main scene is loaded.
        Assert.Equal(0, SessionCounter.SessionCount);

        Assert.True(_h.RunUntil(() => _h.MainSceneLoadedFrame > 0, 1.0));
        // The probe subscribes in its Start, so equal frame numbers show that its callback ran in
        // the very frame in which the scene started.
        Assert.Equal(_h.MainSceneFirstFrame, _h.MainSceneLoadedFrame);
        Assert.Equal([true], _h.FetchingCompletions);
        Assert.Equal(1, SessionCounter.SessionCount);
        Assert.True(hub.IsAlive);
        Assert.Same(hub, Wharfgate.Instance);
        Assert.NotNull(_h.Host.World.FindObject("Initializer"));
    }

    [Fact]
    public void ALateSubscriberToTheMainSceneRunsAtOnceAndOnce()
    {
        _h.Boot(_server.Url);
        Assert.True(_h.RunUntil(() => WharfgateInitializer.IsMainSceneLoaded, 1.0));
        int calls = 0;
        WharfgateInitializer.MainSceneLoaded += () => calls++;
        // The extra frames would expose a callback that stayed subscribed and ran again.
        _h.Host.RunFrames(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void StartUpObjectsGoOnePhysicsStepAfterTheMainSceneRuns()
    {
        _h.Boot(_server.Url);
        Assert.True(_h.RunUntil(() => WharfgateInitializer.IsMainSceneLoaded, 1.0));
        var leftover = new SceneObject("Leftover");
        leftover.AddComponent<DestroyAfterMainSceneLoad>();
        // Keeping the object across scene loads rules out a scene change as the cause of its
        // removal, leaving the component as the one that destroys it.
        leftover.KeepAcrossSceneLoads();
        Assert.True(leftover.IsAlive);
        _h.Host.RunFrames(4);
        Assert.False(leftover.IsAlive);
    }

    [Fact]
    public void ASecondHubDestroysItselfAndTheFirstStays()
    {
        _h.Boot(_server.Url);
        var first = Wharfgate.Instance;
        var second = new SceneObject("Another hub").AddComponent<Wharfgate>();
        // The duplicate is removed by the end of this frame, so it may still exist between
        // AddComponent and here.
        _h.Host.Frame();
        Assert.False(second.IsAlive);
        Assert.Same(first, Wharfgate.Instance);
    }

    [Fact]
    public void TheHubIsFoundByWalkingTheRootsWhenAskedBeforeItsCreation()
    {
        var lines = new List<(string Text, LogType Type)>();
        LogMessageHandler record = (m, _, t) => lines.Add((m, t));
        AppLog.MessageLogged += record;
        try
        {
            _ = new HeadlessHost();
            Wharfgate? found = null;
            // Instance is read while the Construct scope is still open, so the hub must be found
            // in the scene and not through anything that happens after the scope closes.
            using (World.Current.Construct())
            {
                new SceneObject("First root");
                var root = new SceneObject("Services");
                var hubObject = new SceneObject("Hub");
                hubObject.SetParent(root);
                hubObject.AddComponent<Wharfgate>();
                found = Wharfgate.Instance;
            }
            Assert.NotNull(found);
            Assert.Same(found, Wharfgate.Instance);
            Assert.True(found!.IsAlive);
            // The search logs each root's name and then what it found there: "First root" has no
            // hub and gives "null", "Services" gives "Hub". Only four lines also means that the
            // later reads of Instance did not search again.
            Assert.Equal(new[] { "First root", "null", "Services", "Hub" },
                lines.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToArray());
        }
        finally
        {
            AppLog.MessageLogged -= record;
        }
    }

    [Fact]
    public void WithoutAMainSceneTheStartUpSceneStaysAndSaysSoOnce()
    {
        var errors = new List<string>();
        LogMessageHandler record = (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        AppLog.MessageLogged += record;
        try
        {
            _h.Boot(_server.Url, withMainScene: false);
            // The condition never holds, so this simply runs three seconds of frames, long enough
            // to show that the message is not repeated.
            _h.RunUntil(() => false, 3.0);
        }
        finally
        {
            AppLog.MessageLogged -= record;
        }
        Assert.Single(errors, e => e.Contains("No scene 'Main'", StringComparison.Ordinal));
        Assert.NotNull(Wharfgate.Instance);
        Assert.False(WharfgateInitializer.IsMainSceneLoaded);
    }

    [Theory]
    [InlineData("none", null, true)]
    [InlineData("applies", false, false)]
    [InlineData("applies", true, true)]
    public void SettledConsentSwitchesCollection(string dialog, bool? answer, bool collecting)
    {
        _h.Boot(_server.Url);
        // Lets start-up run on before the shared SDK is replaced.
        _h.RunUntil(() => false, 1.5);
        var sdk = new MediationSdk(new MediationSettings().WithOverrides($"latency=0,consent={dialog}"));
        MediationSdk.UseShared(sdk);
        try
        {
            sdk.InitializeSdk(["b1"]);
            _h.Host.Frame();
            // Starts from the opposite of the expected state, so a case passes only if the consent
            // result really switches submission.
            GameAnalyticsService.SetEnabledEventSubmission(!collecting);

            Wharfgate.Instance!.AdManagerSdkInitialized();
            // A null answer skips this call; in that case no dialog applies and collection is
            // expected to go on.
            if (answer is { } accept) sdk.AnswerConsent(accept);
            _h.Host.RunFrames(2);

            Assert.Equal(collecting, GameAnalyticsService.SubmissionEnabled);
        }
        finally
        {
            // Both settings are shared by the whole process, so they are put back even when an
            // assertion fails.
            MediationSdk.UseShared(null!);
            GameAnalyticsService.SetEnabledEventSubmission(true);
        }
    }

    [Fact]
    public void TheHubsWaitsHandBackAHandleThatStopsThem()
    {
        _h.Boot(_server.Url);
        int ran = 0;
        // The three waits add 10, 1 and 100, so the total tells which ran: 101 means the stopped
        // one did not, while 111 would mean that Stop had no effect.
        var stopped = Wharfgate.DoAfterSecondsRealtime(0.2f, () => ran += 10);
        Wharfgate.DoAfterSecondsRealtime(0.2f, () => ran += 1);
        var condition = Wharfgate.DoAfterCondition(() => true, () => ran += 100);
        stopped.Stop();
        _h.RunUntil(() => false, 0.5);
        Assert.Equal(101, ran);
        Assert.True(condition.IsFinished);
    }

    [Fact]
    public void PauseAndResumeReachTheSubscribersOfTheHub()
    {
        _h.Boot(_server.Url);
        var seen = new List<bool>();
        Wharfgate.ApplicationPauseStatusChanged += seen.Add;
        _h.Host.World.SetPaused(true);
        _h.Host.World.SetPaused(false);
        // No frame runs in between, so subscribers are called within SetPaused, and subscribing
        // alone reports nothing.
        Assert.Equal([true, false], seen);
    }
}
