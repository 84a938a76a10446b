/*
 * Injects one fault per case into the start-up sequence and checks what survives it. Static
 * replacements go in before Boot, while faults on the hub itself go through configureHub, which
 * runs as the start-up scene is built. Frames then run until the harness's main scene probe
 * records a frame number, and the log lines collected on the way are searched for the failed
 * step's name.
 */
using Engine.Platform;
using Services.Ads;
using Services.Hub;
using Services.Tests.RemoteConfig;

namespace Services.Tests.Hub;

/// <summary>A start-up step that fails is logged with its name and start-up goes on: the later
/// steps run, the start-up session is counted and the main scene loads.</summary>
[Collection("Static state")]
public sealed class StartupIsolationTests : IDisposable
{
    private readonly StartupHarness _h = new();
    private readonly LoopbackConfigServer _server = new("""{"ConfigID":"remote-7"}""");

    public void Dispose()
    {
        _server.Dispose();
        _h.Dispose();
    }

    /// <summary>Steps broken as a start-up scene or a service can break them: an ad service that
    /// throws as it starts, a host template that cannot be built, attribution without its tokens.</summary>
    public static TheoryData<string> FailingSteps => new() { "ad manager", "host objects", "attribution" };

    /// <summary>
    /// The step string both selects the fault and is the name expected in the log, so a renamed
    /// step must be changed in FailingSteps, in the conditions below and in the service together.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void AFailingStepIsLoggedByNameAndTheMainSceneStillLoads(string step)
    {
        var errors = new List<string>();
        // The lock keeps the list intact if a line is logged from a thread other than the test's.
        LogMessageHandler h = (m, _, t) => { if (t == LogType.Error) lock (errors) errors.Add(m); };
        AppLog.MessageLogged += h;
        try
        {
            // Set after the harness constructor, which resets the statics, and before Boot, so the
            // replacement is in place when the hub starts.
            if (step == "ad manager") Wharfgate.UseAdsForTests(new FailingAdManager(), null);
            if (step == "attribution") Wharfgate.UseAppTrackingManagerForTests(new Services.Tracking.AppTrackingManager());
            _h.Boot(_server.Url, configureHub: hub =>
            {
                // The template is a delegate, so the exception is thrown when start-up calls it
                // and not here.
                if (step == "host objects") hub.runnerTemplate = static () => throw new InvalidOperationException("the template is missing");
                if (step == "attribution") hub.AppTrackingManagerConfig = null!;
            });
            // MainSceneLoadedFrame starts at -1 and is set by the probe's callback, so a positive
            // value means the main scene both started and was announced.
            Assert.True(_h.RunUntil(() => _h.MainSceneLoadedFrame > 0, 10.0), "the main scene never loaded");
        }
        finally
        {
            AppLog.MessageLogged -= h;
        }
        Assert.True(Wharfgate.Initialized);
        Assert.Equal(1, SessionCounter.SessionCount);
        // Exactly one line must match the prefix; other errors are allowed, since a broken step
        // may cause further ones.
        Assert.Single(errors, e => e.StartsWith($"Wharfgate - Startup -> the step '{step}' failed", StringComparison.Ordinal));
    }

    private sealed class FailingAdManager : IAdManager
    {
        /// <summary>
        /// Empty accessors accept subscriptions and drop them, so these events can never fire.
        /// </summary>
        public event Action? Restarted { add { } remove { } }
        public event Action? SdkInitialized { add { } remove { } }
        public event Action<string, float>? OnBannerLoadedEvent { add { } remove { } }
        public event Action<string, AdResult>? OnInterstitialShowEvent { add { } remove { } }
        public event Action<string, string, AdResult>? OnRewardedVideoShowEvent { add { } remove { } }
        public event Action<string>? OnFullscreenAdDisplayedEvent { add { } remove { } }
        public bool IsInInterstitialShowGap => false;
        public void InitializeMediationSDK() { }
        public bool IsMediationSdkInitialized() => false;
        /// <summary>
        /// The only member that throws; the others do nothing or return neutral values, so the
        /// failure can come from this step alone.
        /// </summary>
        public void Initialize() => throw new InvalidOperationException("the mediation service cannot start");
        public void ApplyAdUnits() { }
        public string GetCountryCode() => "";
        public void Restart() { }
        public void ShowBanner(string adUnitId) { }
        public void HideBanner(string adUnitId) { }
        public void DestroyBanner(string adUnitId) { }
        public void ShowInterstitialAd(string adUnitId, string placement) { }
        public bool IsInterstitialReady(string adUnitId) => false;
        public void ShowRewardedVideo(string adUnitId, string from, string placement) { }
        public bool HasRewardedVideo(string adUnitId) => false;
    }
}
