using Engine;
using Services.Hub;
using Services.RemoteConfig;

namespace App;

/// <summary>The scene the application opens with: the services hub below a root kept across scene
/// loads, the initializer that starts the services and loads the main scene once remote
/// configuration has settled, and a splash with the game's name and a progress bar.</summary>
internal static class StartupScene
{
    public const string ServicesRootName = "Services";

    /// <summary>Game seconds from the start-up scene's first frame to the main scene's first frame;
    /// null until the main scene runs.</summary>
    public static double? MainSceneSeconds => StartupTiming.MainSceneSeconds;

    public static void Build()
    {
        var root = new SceneObject(ServicesRootName);
        var hubObject = new SceneObject(Wharfgate.HubObjectName);
        hubObject.SetParent(root);
        var hub = hubObject.AddComponent<Wharfgate>();
        hub.RemoteConfigManager = hubObject.AddComponent<RCManager>();
        hub.EditorRetrievedDataAsset = EditorRetrievedData.FromBuild();
        hubObject.AddComponent<WharfgateUtilityManager>();

        var initializer = new SceneObject(nameof(WharfgateInitializer));
        initializer.AddComponent<WharfgateInitializer>();
        initializer.AddComponent<StartupTiming>();

        var splash = new SceneObject("Splash");
        splash.AddComponent<SplashScreen>();
    }
}

/// <summary>Measures the game time from the start-up scene's first frame to the main scene's first frame.</summary>
internal sealed class StartupTiming : Behaviour
{
    private static double? s_firstFrame;

    public static double? MainSceneSeconds { get; private set; }

    protected override void Awake()
    {
        s_firstFrame = null;
        MainSceneSeconds = null;
    }

    protected override void Start()
    {
        s_firstFrame = GameTime.TimeAsDouble;
        WharfgateInitializer.MainSceneLoaded += OnMainSceneLoaded;
    }

    private static void OnMainSceneLoaded()
    {
        if (s_firstFrame is { } first) MainSceneSeconds = GameTime.TimeAsDouble - first;
    }
}

/// <summary>Draws the game's name over a soft gradient, with a bar that follows the services' start.</summary>
internal sealed class SplashScreen : Behaviour
{
    private float _shown;

    protected override void Awake() => World.Current.GetSystem<SplashDrawSystem>().Screens.Add(this);

    protected override void OnDestroy() => World.Current.GetSystem<SplashDrawSystem>().Screens.Remove(this);

    /// <summary>How far start-up has come, 0 to 1, eased so the bar never jumps.</summary>
    public float Progress => _shown;

    protected override void Update()
    {
        float target = StartupProgress.Current(GameTime.RealTime);
        _shown = MathF.Min(1f, _shown + (target - _shown) * MathF.Min(1f, GameTime.UnscaledDeltaTime * 10f));
    }

    internal void Draw(IGraphicsBackend g)
    {
        float w = DeviceInfo.ScreenWidth, h = DeviceInfo.ScreenHeight;
        const int bands = 48;
        var top = Color.Hex("#ffe3ec");
        var bottom = Color.Hex("#d6e6ff");
        for (int i = 0; i < bands; i++)
            g.FillRect(0, h * i / bands, w, h / bands + 1, Color.Lerp(top, bottom, i / (float)(bands - 1)));
        float size = MathF.Max(24f, w * 0.11f);
        string title = "Gleam Bench";
        float tw = g.MeasureText(title, size);
        g.DrawText(title, (w - tw) / 2 + 2, h * 0.40f + 3, size, new Color(0.45f, 0.3f, 0.5f, 0.25f));
        g.DrawText(title, (w - tw) / 2, h * 0.40f, size, Color.Hex("#7a4e8c"));
        float sub = size * 0.36f;
        string line = "restore every jewel";
        g.DrawText(line, (w - g.MeasureText(line, sub)) / 2, h * 0.40f + size * 1.2f, sub, Color.Hex("#9a7aa8"));
        float gx = w * 0.25f, gy = h * 0.62f, gw = w * 0.5f, gh = MathF.Max(8f, h * 0.012f);
        g.FillRoundedRect(gx, gy, gw, gh, gh / 2, new Color(1, 1, 1, 0.7f));
        g.FillRoundedRect(gx, gy, MathF.Max(gh, gw * _shown), gh, gh / 2, Color.Hex("#e58fb6"));
    }
}

/// <summary>How far the services' start has come: a share for each step reached, and within the
/// wait for remote configuration a share of its fixed delay.</summary>
internal static class StartupProgress
{
    private const float FetchWaitSeconds = 2f;
    private static float s_fetchWaitStart = -1f;

    public static float Current(float realTime)
    {
        if (RCManager.IsFetchingCompleted) return 1f;
        if (!Wharfgate.Initialized) return 0.1f;
        if (FirebaseManager.InitializeStatus != FirebaseInitializeStatus.Initialized) return 0.25f;
        if (!FirebaseRCManager.IsInited) return 0.35f;
        if (s_fetchWaitStart < 0 || realTime < s_fetchWaitStart) s_fetchWaitStart = realTime;
        return 0.4f + 0.55f * MathF.Min(1f, (realTime - s_fetchWaitStart) / FetchWaitSeconds);
    }
}

internal sealed class SplashDrawSystem : WorldSystem
{
    public readonly List<SplashScreen> Screens = new();

    public override int Order => 1000;

    protected override void Draw()
    {
        if (Graphics.Backend is not { } g) return;
        foreach (var s in Screens)
            if (s.IsActiveAndEnabled) s.Draw(g);
    }
}
