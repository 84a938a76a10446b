using System.Collections;
using Engine.Core;
using Engine.Platform;
using Services.Other;
using Services.RemoteConfig;
using Utilities.Coroutines;

namespace Services.Hub;

/// <summary>The services hub: one component of the start-up scene that survives every scene load,
/// holds every manager of the services layer as a static member, hosts deferred actions for code
/// without a host of its own, and fans out pause and resume. The managers are created, in the
/// order of <c>CreateManagers</c>, the first time the class is used.</summary>
public sealed partial class Wharfgate : Behaviour
{
    public const string HubObjectName = "Wharfgate";
    public const int RunnerCopies = 3;

    private static Wharfgate? _instance;

    public Color BannerBackgroundColor = Color.White;

    /// <summary>Builds the object that each host copy is made from.</summary>
    public Func<SceneObject> runnerTemplate = DefaultRunnerTemplate;

    internal RCManager? _rCManager;
    internal EditorRetrievedData? _editorRetrievedData;
    private bool _startUpSessionChange = true;
    private readonly CoroutineRunner?[] _hosts = new CoroutineRunner?[RunnerCopies];

    /// <summary>True once <see cref="Initialize"/> has run to its end.</summary>
    public static bool Initialized { get; private set; }

    /// <summary>True from the first step of the hub's start routine.</summary>
    public static bool Started { get; private set; }

    public static event Action? AppStoreClosedEvent;

    /// <summary>Raised with true on every pause and false on every resume of the application.</summary>
    public static event Action<bool>? ApplicationPauseStatusChanged;

    /// <summary>The live hub. Before the hub's own creation step has run, the active scene's roots
    /// are searched in order (each root's name and the result go to the error log).</summary>
    public static Wharfgate? Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false }) return _instance;
            _instance = null;
            if (World.CurrentOrNull is not { } world) return null;
            foreach (var root in world.Scenes.GetRootObjects())
            {
                AppLog.Error(root.Name);
                _instance = root.IsDestroyed ? null : root.GetComponentInChildren<Wharfgate>(includeInactive: true);
                AppLog.Error(_instance == null ? "null" : _instance.Name);
                if (_instance != null) break;
            }
            return _instance;
        }
    }

    /// <summary>The remote-configuration component of the start-up scene.</summary>
    public RCManager? RemoteConfigManager
    {
        get => _rCManager;
        set => _rCManager = value;
    }

    /// <summary>The build data, or a fresh one (build number −1) when none is set.</summary>
    public EditorRetrievedData EditorRetrievedDataAsset
    {
        get => _editorRetrievedData ?? new EditorRetrievedData();
        set => _editorRetrievedData = value;
    }

    /// <summary>The third host object of the live hub.</summary>
    public static CoroutineRunner? MopubRoutineRunner => Instance?._hosts[RunnerCopies - 1];

    /// <summary>The host objects made by <see cref="Initialize"/>, in order.</summary>
    public IReadOnlyList<CoroutineRunner?> HostObjects => _hosts;

    protected override void Awake()
    {
        if (_instance is { IsDestroyed: false } && _instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        _instance = this;
        (SceneObject.Parent ?? SceneObject).KeepAcrossSceneLoads();
    }

    protected override void Start()
    {
        if (_instance != this) return;
        StartRoutine(StartRoutineBody());
    }

    private IEnumerator StartRoutineBody()
    {
        Started = true;
        yield return new WaitUntil(static () => Initialized);
        SessionCounter.Start();
        _startUpSessionChange = false;
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="condition"/> holds, tested at
    /// once and then once a frame, on the hub; the handle stops the wait.</summary>
    public static Routine DoAfterCondition(Func<bool> condition, Action? action) =>
        RequireInstance().StartRoutine(DeferredActions.AfterCondition(condition, action));

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, on the
    /// hub; the handle stops the wait.</summary>
    public static Routine DoAfterSecondsRealtime(float seconds, Action? action) =>
        RequireInstance().StartRoutine(DeferredActions.AfterSecondsRealtime(seconds, action));

    private static Wharfgate RequireInstance() =>
        Instance ?? throw new InvalidOperationException("No Wharfgate hub is in the scene to host the wait.");

    public void AppStoreClosed() => AppStoreClosedEvent?.Invoke();

    protected override void OnApplicationPause(bool paused)
    {
        if (_instance != this) return;
        SocialPlatformManager.OnPauseChanged(paused);
        SessionCounter.OnPauseChanged(paused);
        AnalyticManager.OnPauseChanged(paused);
        ApplicationPauseStatusChanged?.Invoke(paused);
    }

    private void OnSessionChanged()
    {
        if (!_startUpSessionChange) _rCManager?.InGameFetch();
    }

    private void OnLocationObtained(IPLocation.IPLocationData data)
    {
        IPLocation.LocationObtained -= OnLocationObtained;
        SendEventWithoutTracing("CountryObtained", new Dictionary<string, object> { ["CountryCode"] = data.Country });
    }

    private void CreateHostObjects()
    {
        for (int i = 0; i < RunnerCopies; i++)
        {
            SceneObject copy;
            using (World.Current.Construct())
            {
                copy = runnerTemplate();
                copy.SetParent(SceneObject);
            }
            _hosts[i] = copy.GetComponent<CoroutineRunner>() ?? copy.AddComponent<CoroutineRunner>();
        }
    }

    private static SceneObject DefaultRunnerTemplate()
    {
        var runner = new SceneObject("RoutineRunner");
        runner.AddComponent<CoroutineRunner>();
        return runner;
    }

    /// <summary>Forgets the live hub, the start flags and what the start set up; fresh managers.</summary>
    internal static void ResetStatics()
    {
        CreateManagers();
        AdManagerConfig = null;
        RatingSystem = null!;
        _instance = null;
        Initialized = false;
        Started = false;
        AppStoreClosedEvent = null;
        ApplicationPauseStatusChanged = null;
    }
}
