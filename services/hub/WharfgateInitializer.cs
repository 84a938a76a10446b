/*
 * Takes the application from the start-up scene to the main scene. Awake fixes the culture, runs
 * the hub's first start-up step and, one frame later, subscribes to the remote configuration's
 * completion and runs the second step. The completion handler, called directly when remote
 * configuration does not start, hooks the game's mini-game event if that type exists, then loads
 * the main scene. The start is reported by that event or, without the type, by a tracker object;
 * both ways end in RaiseMainSceneLoaded, which sets the static flag and runs the waiting
 * subscribers.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Engine.Core;
using Services.Other;
using Services.RemoteConfig;
using Utilities;

namespace Services.Hub;

/// <summary>Drives the start-up of the services layer from the start-up scene, loads the main
/// scene once remote configuration has settled, and tells the system when the main scene runs.</summary>
public sealed class WharfgateInitializer : Behaviour
{
    public const string DefaultMainSceneName = "Main";
    private const string MiniGameSystemTypeName = "Managers.MiniGameSystemManager";
    private const string LevelManagerTypeName = "Managers.LevelManager";
    /// <summary>
    /// The plus sign is reflection's notation for a nested type: SessionData inside LevelManager.
    /// </summary>
    private const string SessionDataTypeName = "Managers.LevelManager+SessionData";

    private static Action? _mainSceneLoaded;
    private static bool _isMainSceneLoaded;

    private string _mainSceneName = DefaultMainSceneName;
    private Type? _miniGameSystemType;
    private Type? _levelManagerType;
    private bool _isOldMGSystem;
    /// <summary>
    /// Set only after the handler has been attached, so a non-null value means there is something
    /// to detach.
    /// </summary>
    private EventInfo? _eventInfo;
    private Delegate? _eventHandler;

    /// <summary>Runs the subscriber at once (not kept) when the main scene already runs.</summary>
    public static event Action MainSceneLoaded
    {
        add
        {
            if (_isMainSceneLoaded) value?.Invoke();
            else AtomicDelegate.Add(ref _mainSceneLoaded, value);
        }
        remove => AtomicDelegate.Remove(ref _mainSceneLoaded, value);
    }

    public static bool IsMainSceneLoaded => _isMainSceneLoaded;

    /// <summary>The scene loaded once remote configuration has settled.</summary>
    public string MainSceneName
    {
        get => _mainSceneName;
        set => _mainSceneName = value ?? DefaultMainSceneName;
    }

    protected override void Awake()
    {
        SceneObject.KeepAcrossSceneLoads();
        // The two defaults cover threads without a culture of their own, the next two the current
        // thread; 1.5 then formats as "1.5" whatever the device's language.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var hub = Wharfgate.Instance;
        if (hub == null)
        {
            WharfgateLogger.LogError("WharfgateInitializer", "No Wharfgate in the start-up scene; the services layer does not start.");
            return;
        }
        hub.StartUpBeforeFirstFrame(this);
        RequestATT(() =>
        {
            // Subscribing comes before the second start-up step, so a completion raised during
            // that call is not missed.
            RCManager.FetchingCompleted += RCManagerOnFetchingCompleted;
            if (hub.StartUpAfterFirstFrame()) return;
            // Without remote configuration no completion will come to load the main scene.
            WharfgateLogger.LogError("WharfgateInitializer", "Remote configuration did not start; the main scene loads with the held values.");
            RCManagerOnFetchingCompleted(false);
        });
    }

    /// <summary>Waits one frame, then runs <paramref name="onComplete"/>.</summary>
    public void RequestATT(Action onComplete) => StartRoutine(RequestATTRoutine(onComplete));

    private static IEnumerator RequestATTRoutine(Action onComplete)
    {
        yield return null;
        onComplete?.Invoke();
    }

    /// <summary>Records the install date when none is stored yet.</summary>
    public void RegisterAppAttribution() => Wharfgate.RegisterAppAttribution();

    private void RCManagerOnFetchingCompleted(bool _)
    {
        // Detaching first makes this a one-time step: a later completion must not load the main
        // scene again.
        RCManager.FetchingCompleted -= RCManagerOnFetchingCompleted;
        // Attached before Load, so the handler is in place however soon the scene reports itself
        // loaded.
        World.Current.Scenes.Loaded += OnSceneLoaded;
        _miniGameSystemType = FindType(MiniGameSystemTypeName);
        _levelManagerType = FindType(LevelManagerTypeName);
        if (_miniGameSystemType != null) HookMiniGameEvent();
        if (!World.Current.Scenes.Has(_mainSceneName))
        {
            WharfgateLogger.LogError("WharfgateInitializer", $"No scene '{_mainSceneName}' is registered; staying on the start-up scene.");
            return;
        }
        World.Current.Scenes.Load(_mainSceneName);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != _mainSceneName) return;
        World.Current.Scenes.Loaded -= OnSceneLoaded;
        // With a mini-game type present, the game's own event reports the start, so no tracker is
        // made.
        if (_miniGameSystemType != null) return;
        var trackerObject = new SceneObject("StartTracker");
        trackerObject.KeepAcrossSceneLoads();
        var tracker = trackerObject.AddComponent<BehaviourStartTracker>();
        tracker.Started += () =>
        {
            RaiseMainSceneLoaded();
            trackerObject.Destroy();
        };
    }

    private void HookMiniGameEvent()
    {
        // A public IsMiniGame property on SessionData marks the old system: its event is
        // LevelManager.LevelSessionStarted, handled without an argument. Otherwise
        // MiniGameSystemManager.MiniGameStarted is used, whose handler takes one.
        _isOldMGSystem = FindType(SessionDataTypeName)?.GetProperty("IsMiniGame", BindingFlags.Public | BindingFlags.Instance) != null;
        var (owner, eventName, handlerName) = _isOldMGSystem
            ? (_levelManagerType, "LevelSessionStarted", nameof(OnLoadedWithOldMGSystem))
            : (_miniGameSystemType, "MiniGameStarted", nameof(OnLoadedWithMGSystem));
        var eventInfo = owner?.GetEvent(eventName, BindingFlags.Public | BindingFlags.Static);
        // The flags match private instance methods only; making a handler public would leave this
        // lookup null.
        var handler = typeof(WharfgateInitializer).GetMethod(handlerName, BindingFlags.NonPublic | BindingFlags.Instance);
        if (eventInfo?.EventHandlerType == null || handler == null)
        {
            WharfgateLogger.LogError("WharfgateInitializer", $"The game's type has no event '{eventName}' to report its start.");
            return;
        }
        try
        {
            // Throws ArgumentException when the signatures do not fit. The object parameter
            // accepts an event argument of any reference type, but not a value type.
            _eventHandler = Delegate.CreateDelegate(eventInfo.EventHandlerType, this, handler);
            eventInfo.AddEventHandler(null, _eventHandler);
            _eventInfo = eventInfo;
        }
        catch (ArgumentException ex)
        {
            WharfgateLogger.LogError("WharfgateInitializer", $"The game's event '{eventName}' cannot take the start handler: {ex.Message}");
        }
    }

    private void OnLoadedWithMGSystem(object _) => OnMiniGameReported();

    private void OnLoadedWithOldMGSystem() => OnMiniGameReported();

    private void OnMiniGameReported()
    {
        // Detaches before raising, so later levels or mini-games do not report the start again.
        if (_eventInfo != null && _eventHandler != null) _eventInfo.RemoveEventHandler(null, _eventHandler);
        RaiseMainSceneLoaded();
    }

    private static void RaiseMainSceneLoaded()
    {
        _isMainSceneLoaded = true;
        // The flag is set first, so a handler subscribing from inside this call runs at once; the
        // exchange empties the list, so no stored handler runs twice.
        Interlocked.Exchange(ref _mainSceneLoaded, null)?.Invoke();
    }

    private static Type? FindType(string fullName)
    {
        // Type.GetType with a bare name would search only the calling assembly and the core
        // library, so every loaded assembly is asked; the first match wins.
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var type = assembly.GetType(fullName, throwOnError: false);
            if (type != null) return type;
        }
        return null;
    }

    /// <summary>Back to a fresh process.</summary>
    internal static void ResetStatics()
    {
        _mainSceneLoaded = null;
        _isMainSceneLoaded = false;
    }
}
