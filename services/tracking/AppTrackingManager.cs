using System.Globalization;
using Engine.Core;
using Sdk.Attribution;
using Services.Analytics.Tracing;
using Services.Hub;
using Utilities.Coroutines;

namespace Services.Tracking;

/// <summary>What the hub knows of attribution tracking.</summary>
public interface IAppTrackingManager
{
    void Initialize(AppTrackingManagerConfig config);

    void TrackUCS(bool status);

    void TrackEvent(string eventName, Dictionary<string, string>? callbackParams, bool withGameProgressTracing);

    void TrackEvent(AppTrackingEvent appTrackingEvent, bool withGameProgressTracing);

    string GetInterstitialEventId();

    string GetRewardedEventId();

    string GetInterstitialOpportunityEventId();

    string GetRewardedOpportunityEventId();
}

/// <summary>Starts the attribution service, keeps the user's attribution as user properties and
/// sends attribution events, with the game's progress when asked.</summary>
public sealed class AppTrackingManager : IAppTrackingManager
{
    public const string SdkObjectName = "Adjust";
    public const string RoutineObjectName = "AnalyticsRoutineRunner";

    /// <summary>The progress keys an attribution event may carry.</summary>
    private static readonly string[] TracingKeys = ["LevelIndex", "LevelTag", "TriggerAction", "PrevOppLevelIndex"];

    public bool isInitilized;
    public AppTrackingManagerConfig? appTrackingManagerConfig;
    private CoroutineRunner? _routineObject;

    /// <summary>Host of the manager's deferred actions, made on first use below the hub.</summary>
    private CoroutineRunner RoutineObject
    {
        get
        {
            if (_routineObject is { IsAlive: true }) return _routineObject;
            var host = new SceneObject(RoutineObjectName);
            if (Wharfgate.Instance is { } hub) host.SetParent(hub.SceneObject);
            else host.KeepAcrossSceneLoads();
            _routineObject = host.AddComponent<CoroutineRunner>();
            return _routineObject;
        }
    }

    public void Initialize(AppTrackingManagerConfig config)
    {
        if (isInitilized) return;
        appTrackingManagerConfig = config;
        var sdkObject = new SceneObject(SdkObjectName);
        sdkObject.AddComponent<AttributionComponent>();
        sdkObject.KeepAcrossSceneLoads();
        var sdkConfig = new AttributionConfig(config.appToken, AttributionEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = AttributionLogLevel.Suppress,
            AttributionChanged = OnAttributionChanged,
        };
        AttributionService.Start(sdkConfig);
        CoroutineUtilities.DoAfterCondition(RoutineObject, static () => AttributionService.GetAttribution() != null, () =>
        {
            SetAttributionProperties(AttributionService.GetAttribution()!);
            isInitilized = true;
        });
    }

    private static void OnAttributionChanged(AttributionInfo attribution) => SetAttributionProperties(attribution);

    private static void SetAttributionProperties(AttributionInfo attribution)
    {
        UserProperties.SetWG_Tracker(attribution.TrackerToken);
        UserProperties.SetWG_TrackerName(attribution.TrackerName);
        UserProperties.SetWG_UID(attribution.Adid);
    }

    /// <summary>Reports the consent result with "ok" = "1" or "0".</summary>
    public void TrackUCS(bool status)
    {
        if (appTrackingManagerConfig == null || string.IsNullOrEmpty(appTrackingManagerConfig.ucsId)) return;
        var e = new AppTrackingEvent(appTrackingManagerConfig.ucsId);
        e.addCallbackParameter("ok", status ? "1" : "0");
        TrackEvent(e, false);
    }

    public void TrackEvent(string eventName, Dictionary<string, string>? callbackParams, bool withGameProgressTracing)
    {
        try
        {
            // The same event as through an AppTrackingEvent (progress, then the callback pairs),
            // built straight into the service's event: this runs for every ad shown.
            var sdkEvent = NewSdkEvent(eventName, withGameProgressTracing, callbackParams?.Count ?? 0);
            if (callbackParams != null)
                foreach (var (key, value) in callbackParams) sdkEvent.AddCallbackParameter(key, value);
            AttributionService.TrackEvent(sdkEvent);
        }
        catch (Exception ex)
        {
            LogTrackFailure(ex);
        }
    }

    public void TrackEvent(AppTrackingEvent appTrackingEvent, bool withGameProgressTracing)
    {
        var sdkEvent = NewSdkEvent(appTrackingEvent.EventToken, withGameProgressTracing, (appTrackingEvent.CallbackList?.Count ?? 0) / 2);
        if (!string.IsNullOrEmpty(appTrackingEvent.Currency) && appTrackingEvent.Revenue is { } revenue)
            sdkEvent.SetRevenue(revenue, appTrackingEvent.Currency);
        AddPairs(appTrackingEvent.CallbackList, sdkEvent.AddCallbackParameter);
        AddPairs(appTrackingEvent.PartnerList, sdkEvent.AddPartnerParameter);
        if (!string.IsNullOrEmpty(appTrackingEvent.TransactionId)) sdkEvent.SetTransactionId(appTrackingEvent.TransactionId);
        if (!string.IsNullOrEmpty(appTrackingEvent.CallbackId)) sdkEvent.SetCallbackId(appTrackingEvent.CallbackId);
        AttributionService.TrackEvent(sdkEvent);
    }

    /// <summary>The ad reports' way to the service: an event for <paramref name="token"/> with room for
    /// <paramref name="callbackCount"/> further pairs, which the caller adds and hands to
    /// <see cref="Send"/>; the same event as through a map, without the map. Null when the event
    /// could not be made (logged as <see cref="TrackEvent(string, Dictionary{string, string}?, bool)"/> logs it).</summary>
    internal static AttributionEvent? NewEvent(string token, bool withGameProgressTracing, int callbackCount)
    {
        try
        {
            return NewSdkEvent(token, withGameProgressTracing, callbackCount);
        }
        catch (Exception ex)
        {
            LogTrackFailure(ex);
            return null;
        }
    }

    internal static void Send(AttributionEvent? sdkEvent)
    {
        if (sdkEvent == null) return;
        try
        {
            AttributionService.TrackEvent(sdkEvent);
        }
        catch (Exception ex)
        {
            LogTrackFailure(ex);
        }
    }

    private static void LogTrackFailure(Exception ex) =>
        WharfgateLogger.LogError("Exception in AppTrackingManager.TrackEvent -> " + ex.Message + " " + ex.StackTrace);

    /// <summary>A service event for <paramref name="token"/>, carrying the progress keys first when asked.</summary>
    private static AttributionEvent NewSdkEvent(string token, bool withGameProgressTracing, int callbackCount)
    {
        var sdkEvent = new AttributionEvent(token, callbackCount + (withGameProgressTracing ? TracingKeys.Length : 0));
        if (!withGameProgressTracing) return sdkEvent;
        var tracing = InGameAnalyticsProvider.Tracing();
        var pairs = _lastProgress;
        if (pairs == null || !ReferenceEquals(pairs.Source, tracing)) _lastProgress = pairs = new ProgressTexts(tracing, ProgressPairs(tracing));
        foreach (var (key, value) in pairs.Pairs) sdkEvent.AddCallbackParameter(key, value);
        return sdkEvent;
    }

    /// <summary>The progress pairs of the last tracing map read: the events of one ad request share
    /// one map, so its texts are made once. Maps are never changed once read.</summary>
    private static ProgressTexts? _lastProgress;

    private sealed record ProgressTexts(Dictionary<string, object> Source, KeyValuePair<string, string>[] Pairs);

    /// <summary>The progress keys the tracing holds, in their fixed order, as texts.</summary>
    private static KeyValuePair<string, string>[] ProgressPairs(Dictionary<string, object> progress)
    {
        var pairs = new List<KeyValuePair<string, string>>(TracingKeys.Length);
        foreach (string key in TracingKeys)
            if (progress.TryGetValue(key, out object? value))
                pairs.Add(new(key, TextOf(value)));
        return pairs.ToArray();
    }

    private static string TextOf(object? value) => value switch
    {
        string s => s,
        int n => n.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private static void AddPairs(IReadOnlyList<string>? list, Action<string, string> add)
    {
        if (list == null) return;
        for (int i = 0; i + 1 < list.Count; i += 2) add(list[i], list[i + 1]);
    }

    public string GetInterstitialEventId() => appTrackingManagerConfig?.interstitialEventId ?? "";

    public string GetRewardedEventId() => appTrackingManagerConfig?.rewardedEventId ?? "";

    public string GetInterstitialOpportunityEventId() => appTrackingManagerConfig?.interstitialOppEventId ?? "";

    public string GetRewardedOpportunityEventId() => appTrackingManagerConfig?.rewardedOppEventId ?? "";
}
