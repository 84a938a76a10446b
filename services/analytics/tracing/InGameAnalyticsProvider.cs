using System.Reflection;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Services.Analytics.Tracing;

/// <summary>Where the player was when an event happened: the current level, the level of the last
/// rewarded video, and the interface element last touched. It reaches the game only through
/// hooks that the game fills with callbacks when its objects start; the touched element comes from
/// the interface event system's pointer records and from <see cref="TouchTrackingManager"/>.</summary>
[CustomTestClass]
public static class InGameAnalyticsProvider
{
    public const string TriggerActionKey = "TriggerAction";
    public const string LevelIndexKey = "LevelIndex";
    public const string LevelTagKey = "LevelTag";
    public const string PrevOppLevelIndexKey = "PrevOppLevelIndex";
    public const string NoClicksYet = "[NO_CLICKS_YET]";
    public const string CachedDownPrefix = "[CachedTrack(Down)]";
    public const string CachedUpPrefix = "[CachedTrack(Up)]";
    public const string AdditionalAnalyticsWarning = "GetAdditionalAnalytics is NOT IMPLEMENTED!";

    /// <summary>The input module's operation that answers the pointer record of a touch.</summary>
    private const string PointerLookupName = nameof(TouchInputModule.GetTouchPointerEventData);

    private delegate PointerEventData? PointerLookup(TouchInputModule module, Touch touch, out bool pressed, out bool released);

    private enum Pick
    {
        TouchDown,
        TouchUp,
        Tracing,
    }

    private static bool _isInitialized;
    private static int _lastLevelIndex = -1;
    private static string _manuallyTrackedName = NoClicksYet;
    private static PointerLookup? _lastPointerDataGetter;
    private static readonly Action<int> StoreLastLevelIndex = static index => _lastLevelIndex = index;

    /// <summary>Level indexes as the boxed values the parameter maps hold, made once: every traced
    /// event carries two of them.</summary>
    private static readonly object[] BoxedIndexes = Enumerable.Range(-1, 1025).Select(static i => (object)i).ToArray();

    /// <summary>The map a tracing request is filling; the hooks' callbacks are cached and write into
    /// it, so a request makes no closures (main thread only).</summary>
    private static Dictionary<string, object>? _request;
    private static readonly Action<int> AddLevelIndex = static index => _request![LevelIndexKey] = Boxed(index);
    private static readonly Action<string> AddLevelTag = static tag =>
    {
        if (!string.IsNullOrEmpty(tag)) _request![LevelTagKey] = tag;
    };
    private static readonly Action<Dictionary<string, object>> AddAdditional = static extra =>
    {
        foreach (var (key, value) in extra) _request![key] = value;
    };

    /// <summary>The tracing of the report in progress, read at its first traced event and shared by
    /// the rest (main thread only); null outside a report.</summary>
    private static Dictionary<string, object>? _reportTracing;
    private static int _reportDepth;

    /// <summary>The game's current level index, or null while no level manager exists. Set by the game.</summary>
    public static Func<int?>? LevelIndexSource { get; set; }

    /// <summary>The game's level tag, or null or empty for none. This game sets none.</summary>
    public static Func<string?>? LevelTagSource { get; set; }

    /// <summary>Further parameters a game may add to every tracing request. This game sets none.</summary>
    public static Func<Dictionary<string, object>?>? AdditionalAnalyticsSource { get; set; }

    public static bool IsInitialized => _isInitialized;

    public static void Initialize()
    {
        if (_isInitialized) return;
        TouchTrackingManager.TouchDownTracked += OnTouchDown;
        TouchTrackingManager.TouchUpTracked += OnTouchUp;
        _lastPointerDataGetter = FindPointerLookup();
        GetCurrentLevelIndex(StoreLastLevelIndex);
        _isInitialized = true;
    }

    /// <summary>A new map of the tracing parameters; the caller owns it.</summary>
    public static Dictionary<string, object> GetGameProgressTracingParameters()
    {
        string trigger = FindTouchedElement(Pick.Tracing, Input.TouchCount - 1) ?? "";
        if (trigger.Length == 0) trigger = _manuallyTrackedName;
        var parameters = new Dictionary<string, object>(3); // trigger, level, previous level: no resize
        if (trigger.Length > 0) parameters[TriggerActionKey] = trigger;
        _request = parameters;
        try
        {
            GetCurrentLevelIndex(AddLevelIndex);
            parameters[PrevOppLevelIndexKey] = Boxed(_lastLevelIndex);
            GetCurrentLevelTag(AddLevelTag);
            GetAdditionalAnalytics(AddAdditional);
        }
        finally
        {
            _request = null;
        }
        return parameters;
    }

    /// <summary>Starts a report whose events all carry the tracing read at its first traced event:
    /// a report runs on the main thread from start to end, so nothing the tracing reads (touches,
    /// the level, the last rewarded level) changes within it. Every traced event still warns when
    /// the game gives no further analytics. Reports may nest; the outermost end closes them.</summary>
    internal static void BeginReport() => _reportDepth++;

    internal static void EndReport()
    {
        if (_reportDepth > 0) _reportDepth--;
        if (_reportDepth == 0) _reportTracing = null;
    }

    /// <summary>The tracing parameters for an event that only reads them (and must not change
    /// them): within a report the
    /// report's own (read once), otherwise a fresh reading. Games that add further parameters are
    /// asked at every event, as outside a report.</summary>
    internal static Dictionary<string, object> Tracing()
    {
        if (_reportTracing is { } shared)
        {
            AppLog.WarningWithoutTrace(AdditionalAnalyticsWarning);
            return shared;
        }
        var parameters = GetGameProgressTracingParameters();
        if (_reportDepth > 0 && AdditionalAnalyticsSource == null) _reportTracing = parameters;
        return parameters;
    }

    /// <summary>The tracing parameters as a new map for the caller to keep: within a report a copy
    /// of the report's reading, otherwise a fresh one.</summary>
    internal static Dictionary<string, object> OwnTracing()
    {
        if (_reportTracing == null) return GetGameProgressTracingParameters();
        return new Dictionary<string, object>(Tracing());
    }

    /// <summary>Records the current level as the level of the last rewarded video.</summary>
    public static void UpdateLastLevelIndex() => GetCurrentLevelIndex(StoreLastLevelIndex);

    private static object Boxed(int index) => (uint)(index + 1) < (uint)BoxedIndexes.Length ? BoxedIndexes[index + 1] : index;

    // ---- hooks ----

    [InGameAnalyticsImplementationTests.LevelIndexGettingTest]
    private static void GetCurrentLevelIndex(Action<int> callback)
    {
        if (callback != null && LevelIndexSource?.Invoke() is { } index) callback(index);
    }

    [InGameAnalyticsImplementationTests.LevelTagGettingTest]
    private static void GetCurrentLevelTag(Action<string> callback)
    {
        if (callback != null && LevelTagSource?.Invoke() is { } tag) callback(tag);
    }

    [InGameAnalyticsImplementationTests.AdditionalAnalyticsGettingTest]
    private static void GetAdditionalAnalytics(Action<Dictionary<string, object>> callback)
    {
        if (AdditionalAnalyticsSource == null)
        {
            AppLog.WarningWithoutTrace(AdditionalAnalyticsWarning);
            return;
        }
        if (callback != null && AdditionalAnalyticsSource() is { } extra) callback(extra);
    }

    // ---- touches ----

    private static void OnTouchDown(int touchCount)
    {
        _manuallyTrackedName = "";
        if (FindTouchedElement(Pick.TouchDown, touchCount - 1) is { } name) _manuallyTrackedName = CachedDownPrefix + name;
    }

    private static void OnTouchUp(int touchCount)
    {
        if (FindTouchedElement(Pick.TouchUp, touchCount - 1) is { } name) _manuallyTrackedName = CachedUpPrefix + name;
    }

    private static PointerLookup? FindPointerLookup()
    {
        var method = typeof(TouchInputModule).GetMethod(PointerLookupName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            [typeof(Touch), typeof(bool).MakeByRefType(), typeof(bool).MakeByRefType()]);
        if (method == null)
        {
            AppLog.Error($"InGameAnalyticsProvider: the input module has no {PointerLookupName}; touched elements are not traced.");
            return null;
        }
        return (PointerLookup)Delegate.CreateDelegate(typeof(PointerLookup), method);
    }

    private static PointerEventData? GetPointerData(int touchIndex)
    {
        if (touchIndex < 0) return null;
        if (!_isInitialized) Initialize();
        var world = World.CurrentOrNull;
        if (world == null || _lastPointerDataGetter == null || touchIndex >= world.Input.TouchCount) return null;
        var module = EventSystem.Current.CurrentInputModule;
        if (module == null) return null;
        return _lastPointerDataGetter(module, world.Input.GetTouch(touchIndex), out _, out _);
    }

    /// <summary>The name of the element touched, trying touches from <paramref name="startIndex"/> down.</summary>
    private static string? FindTouchedElement(Pick pick, int startIndex)
    {
        for (int i = startIndex; i >= 0; i--)
        {
            var data = GetPointerData(i);
            if (data == null) return null;
            var picked = pick == Pick.TouchDown
                ? data.PointerCurrentRaycast.SceneObject ?? data.PointerPressRaycast.SceneObject ?? data.PointerPress ?? data.LastPress
                : data.PointerPress ?? data.LastPress;
            if (picked == null) continue;
            var element = FindElement<Button>(picked) ?? FindElement<IPointerClickHandler>(picked) ??
                          FindElement<IPointerDownHandler>(picked) ?? FindElement<IPointerUpHandler>(picked);
            if (element != null) return element.Parent is { } parent ? parent.Name + "/" + element.Name : element.Name;
        }
        return null;
    }

    /// <summary>The first object from <paramref name="start"/> up through its parents that carries a <typeparamref name="T"/>.</summary>
    private static SceneObject? FindElement<T>(SceneObject start) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
            if (o.GetComponent<T>() != null) return o;
        return null;
    }

    /// <summary>Back to the state of a new process.</summary>
    internal static void ResetStatics()
    {
        if (_isInitialized)
        {
            TouchTrackingManager.TouchDownTracked -= OnTouchDown;
            TouchTrackingManager.TouchUpTracked -= OnTouchUp;
        }
        _isInitialized = false;
        _reportDepth = 0;
        _reportTracing = null;
        _request = null;
        _lastLevelIndex = -1;
        _manuallyTrackedName = NoClicksYet;
        _lastPointerDataGetter = null;
        LevelIndexSource = null;
        LevelTagSource = null;
        AdditionalAnalyticsSource = null;
    }
}
