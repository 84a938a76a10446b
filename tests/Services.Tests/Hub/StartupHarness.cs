using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Sdk.Firebase;
using Sdk.Firebase.Crashlytics;
using Sdk.Firebase.RemoteConfig;
using Services.Hub;
using Services.Other;
using Services.RemoteConfig;
using Services.Tests.RemoteConfig;

namespace Services.Tests.Hub;

/// <summary>A fresh process for the services layer: a temporary profile and preferences store,
/// every static reset, a start-up scene with the hub and the initializer, and a main scene.</summary>
internal sealed class StartupHarness : IDisposable
{
    public const string MainScene = "Main";

    public readonly string ProfileDir;
    public readonly RecordingOutlets Outlets = new();
    public readonly List<bool> FetchingCompletions = new();
    public HeadlessHost Host = null!;
    public long MainSceneFirstFrame = -1;
    public long MainSceneLoadedFrame = -1;
    private PreferencesStore? _store;

    public StartupHarness(string? profileDir = null)
    {
        AppLog.EchoToStandardError = false;
        ProfileDir = profileDir ?? Directory.CreateTempSubdirectory("wg-hub-").FullName;
        Profile.Directory = ProfileDir;
        _store = new PreferencesStore(Path.Combine(ProfileDir, "prefs.db"));
        Prefs.Use(_store);
        Statics.ResetAll();
        RemoteConfigOutlets.Current = Outlets;
        IPLocation.UseServices([]);
    }

    public FirebaseSettings Settings => FirebaseSettings.Current;

    /// <summary>Builds the start-up scene (hub named "Hub" so the rename shows) and registers the main scene.</summary>
    public void Boot(string? source, bool withMainScene = true, Action<Wharfgate>? configureHub = null)
    {
        Settings.RemoteConfigSource = source;
        Host = new HeadlessHost();
        var world = Host.World;
        world.Scenes.Register("Startup", () => BuildStartup(configureHub));
        if (withMainScene)
        {
            world.Scenes.Register(MainScene, () => new SceneObject("Game").AddComponent<MainSceneProbe>().Harness = this);
        }
        RCManager.FetchingCompleted += FetchingCompletions.Add;
        world.LoadFirstScene("Startup");
    }

    private static void BuildStartup(Action<Wharfgate>? configureHub)
    {
        var root = new SceneObject("Services");
        var hubObject = new SceneObject("Hub");
        hubObject.SetParent(root);
        var hub = hubObject.AddComponent<Wharfgate>();
        hub.RemoteConfigManager = hubObject.AddComponent<RCManager>();
        configureHub?.Invoke(hub);
        new SceneObject("Initializer").AddComponent<WharfgateInitializer>();
    }

    public RCManager RC => Wharfgate.Instance!.RemoteConfigManager!;

    public float RealTime => GameTime.RealTime;

    /// <summary>Runs frames until <paramref name="condition"/> holds, within a number of seconds of game time.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10) =>
        Host.RunUntil(condition, (int)Math.Ceiling(seconds / Host.Step));

    /// <summary>Waits on the wall clock until no asynchronous work is in flight, then runs one frame.</summary>
    public void SettleAndFrame()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Host.World.PendingCount > 0 && DateTime.UtcNow < until) Thread.Sleep(2);
        Host.Frame();
    }

    /// <summary>A second run on the same profile.</summary>
    public StartupHarness Restart()
    {
        _store?.Dispose();
        _store = null;
        return new StartupHarness(ProfileDir);
    }

    public void Dispose()
    {
        Statics.ResetAll();
        _store?.Dispose();
    }

    internal sealed class MainSceneProbe : Behaviour
    {
        public StartupHarness? Harness;

        protected override void Start()
        {
            Harness!.MainSceneFirstFrame = GameTime.FrameCount;
            WharfgateInitializer.MainSceneLoaded += () => Harness.MainSceneLoadedFrame = GameTime.FrameCount;
        }
    }
}
