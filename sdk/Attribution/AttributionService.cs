using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Sdk.EventStore;

namespace Sdk.Attribution;

/// <summary>Stand-in for the attribution service. Once started it answers with an attribution of
/// its own after a short real-time latency (organic unless configured) and records every event it
/// tracks under "attribution": token, revenue with currency, transaction and callback ids, callback
/// and partner parameters. Events tracked before the start wait for it, as the service queues
/// them; a transaction id seen before is not counted twice.</summary>
public static class AttributionService
{
    public const string ServiceName = "attribution";
    public const int MaxQueuedBeforeStart = 1000;

    private static readonly List<AttributionEvent> s_beforeStart = new();
    private static readonly HashSet<string> s_transactionIds = new(StringComparer.Ordinal);
    private const int MaxCachedNames = 256;
    private static readonly ConcurrentDictionary<string, string> CallbackNames = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string> PartnerNames = new(StringComparer.Ordinal);
    private static AttributionConfig? s_config;
    private static AttributionSettings? s_settings;
    private static AttributionInfo? s_attribution;
    private static double s_attributionDue;
    private static bool s_callbackPending;

    public static bool IsStarted => s_config != null;

    /// <summary>Answers for the next start instead of the content resource (tests).</summary>
    public static AttributionSettings? SettingsOverride { get; set; }

    public static void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (s_config != null)
        {
            AppLog.Warning("Attribution: the service has already started.");
            return;
        }
        if (string.IsNullOrWhiteSpace(config.AppToken))
        {
            AppLog.Error("Attribution: the app token is empty; the service is not started.");
            return;
        }
        s_config = config;
        s_settings = SettingsOverride ?? AttributionSettings.Load();
        s_attributionDue = Now() + Math.Max(0f, s_settings.LatencySeconds);
        Record(RecordKind.Setting, "start",
        [
            EventParameter.Text("app_token", config.AppToken),
            EventParameter.Text("environment", config.Environment.ToString().ToLowerInvariant()),
        ]);
        Log(AttributionLogLevel.Info, $"started in the {config.Environment} environment");
        foreach (var queued in s_beforeStart) Track(queued);
        s_beforeStart.Clear();
    }

    /// <summary>The attribution once the service has it; null before.</summary>
    public static AttributionInfo? GetAttribution()
    {
        Resolve();
        return s_attribution;
    }

    /// <summary>The service's own id of this device, known with the attribution.</summary>
    public static string? GetAdid() => GetAttribution()?.Adid;

    public static void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        if (string.IsNullOrEmpty(attributionEvent.EventToken))
        {
            AppLog.Error("Attribution: an event needs a token; dropped.");
            return;
        }
        if (s_config == null)
        {
            if (s_beforeStart.Count >= MaxQueuedBeforeStart)
            {
                AppLog.Warning($"Attribution: {MaxQueuedBeforeStart} events wait for the start already; '{attributionEvent.EventToken}' is dropped.");
                return;
            }
            s_beforeStart.Add(attributionEvent);
            return;
        }
        Track(attributionEvent);
    }

    /// <summary>Delivers a new attribution to the config's listener; run once a frame by the
    /// service's component.</summary>
    internal static void Update()
    {
        Resolve();
        if (!s_callbackPending || s_attribution == null) return;
        s_callbackPending = false;
        try { s_config?.AttributionChanged?.Invoke(s_attribution); }
        catch (Exception ex) { AppLog.Exception(ex); }
    }

    private static void Resolve()
    {
        if (s_attribution != null || s_config == null || s_settings == null || Now() < s_attributionDue) return;
        s_attribution = new AttributionInfo(s_settings.TrackerToken, s_settings.TrackerName, s_settings.Network,
            s_settings.Campaign, DeviceAdid());
        s_callbackPending = true;
        Record(RecordKind.Setting, "attribution",
        [
            EventParameter.Text("tracker_token", s_attribution.TrackerToken),
            EventParameter.Text("tracker_name", s_attribution.TrackerName),
            EventParameter.Text("network", s_attribution.Network),
            EventParameter.Text("campaign", s_attribution.Campaign),
            EventParameter.Text("adid", s_attribution.Adid),
        ]);
        Log(AttributionLogLevel.Info, $"attribution {s_attribution.TrackerName} ({s_attribution.TrackerToken})");
    }

    private static void Track(AttributionEvent e)
    {
        if (!string.IsNullOrEmpty(e.TransactionId) && !s_transactionIds.Add(e.TransactionId))
        {
            Log(AttributionLogLevel.Warn, $"transaction id '{e.TransactionId}' was tracked before; '{e.EventToken}' is skipped");
            return;
        }
        var callbacks = e.CallbackParameters;
        var partners = e.PartnerParameters;
        bool hasTransaction = !string.IsNullOrEmpty(e.TransactionId);
        bool hasCallbackId = !string.IsNullOrEmpty(e.CallbackId);
        var ps = new EventParameter[(e.Revenue.HasValue ? 2 : 0) + (hasTransaction ? 1 : 0) + (hasCallbackId ? 1 : 0) + callbacks.Count + partners.Count];
        int i = 0;
        if (e.Revenue is { } revenue)
        {
            ps[i++] = EventParameter.Float("revenue", revenue);
            ps[i++] = EventParameter.Text("currency", e.Currency);
        }
        if (hasTransaction) ps[i++] = EventParameter.Text("transaction_id", e.TransactionId);
        if (hasCallbackId) ps[i++] = EventParameter.Text("callback_id", e.CallbackId);
        for (int k = 0; k < callbacks.Count; k++) ps[i++] = EventParameter.Text(RecordedName(CallbackNames, "callback:", callbacks[k].Key), callbacks[k].Value);
        for (int k = 0; k < partners.Count; k++) ps[i++] = EventParameter.Text(RecordedName(PartnerNames, "partner:", partners[k].Key), partners[k].Value);
        Record(RecordKind.Event, e.EventToken, ps);
        if (IsLogged(AttributionLogLevel.Verbose)) Log(AttributionLogLevel.Verbose, $"event '{e.EventToken}' tracked");
    }

    /// <summary>The recorded name of a parameter key: the same few keys come with every event, so
    /// their prefixed names are made once. The keys are mostly the same string objects each time,
    /// so a slot by the key's identity answers first.</summary>
    private static string RecordedName(ConcurrentDictionary<string, string> names, string prefix, string key)
    {
        int slot = RuntimeHelpers.GetHashCode(key) & (RecentNames.Length - 1);
        if (RecentNames[slot] is { } recent && ReferenceEquals(recent.Key, key) && ReferenceEquals(recent.Prefix, prefix)) return recent.Name;
        if (!names.TryGetValue(key, out string? name))
        {
            name = prefix + key;
            if (names.Count < MaxCachedNames) names.TryAdd(key, name);
        }
        RecentNames[slot] = new RecentName(key, prefix, name);
        return name;
    }

    /// <summary>A key, its prefix and its recorded name; a slot holds one, read and replaced whole.</summary>
    private sealed record RecentName(string Key, string Prefix, string Name);

    private static readonly RecentName?[] RecentNames = new RecentName?[128];

    /// <summary>A stable id derived from the advertising identifier, so the same device keeps it.</summary>
    private static string DeviceAdid()
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes("attribution:" + DeviceInfo.AdvertisingId));
        return Convert.ToHexStringLower(hash, 0, 16);
    }

    private static double Now() =>
        World.CurrentOrNull != null ? GameTime.RealTimeAsDouble : Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private static bool IsLogged(AttributionLogLevel level) => s_config != null && level >= s_config.EffectiveLogLevel;

    private static void Log(AttributionLogLevel level, string message)
    {
        if (!IsLogged(level)) return;
        if (level >= AttributionLogLevel.Warn) AppLog.Warning("Attribution: " + message);
        else AppLog.Log("Attribution: " + message);
    }

    private static void Record(RecordKind kind, string name, EventParameter[] parameters)
    {
        EventDatabase.Current.Record(ServiceName, kind, name, parameters);
        Analytics.ServiceRecordings.Notify(ServiceName, kind, name, parameters);
    }

    internal static void ResetStatics()
    {
        s_config = null;
        s_settings = null;
        s_attribution = null;
        s_callbackPending = false;
        s_attributionDue = 0;
        s_beforeStart.Clear();
        s_transactionIds.Clear();
        SettingsOverride = null;
    }
}
