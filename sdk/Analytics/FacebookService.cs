using Engine.Core;
using Engine.Platform;
using Sdk.EventStore;

namespace Sdk.Analytics;

/// <summary>Stand-in for the app-events service: a start that completes on the next frame, app
/// activation, app events with an optional value and parameters, and the advertiser-id
/// collection switch, recorded under "facebook".</summary>
public static class FacebookService
{
    public const string ServiceName = "facebook";
    public const string ValueParameter = "_valueToSum";

    private static bool s_starting;

    public static bool IsInitialized { get; private set; }

    public static bool AdvertiserIdCollectionEnabled { get; private set; } = true;

    /// <summary>Makes the next starts fail, for tests of the failure path.</summary>
    public static bool FailStarts { get; set; }

    /// <summary>Starts the service. <paramref name="onInitComplete"/> runs on the main thread at the
    /// next frame's completion step, started or not; the client token is checked, never recorded.</summary>
    public static void Init(FacebookSettings settings, string locale, Action onInitComplete)
    {
        if (IsInitialized || s_starting)
        {
            World.Current.Post(onInitComplete);
            return;
        }
        s_starting = true;
        bool ok = !FailStarts && !string.IsNullOrWhiteSpace(settings.AppId) && !string.IsNullOrWhiteSpace(settings.ClientToken);
        World.Current.Post(() =>
        {
            s_starting = false;
            IsInitialized = ok;
            Record(RecordKind.Setting, ok ? "start" : "start_failed",
            [
                EventParameter.Text("app_id", settings.AppId),
                EventParameter.Text("locale", locale),
                EventParameter.Boolean("cookie", settings.Cookie),
                EventParameter.Boolean("logging", settings.Logging),
                EventParameter.Boolean("status", settings.Status),
                EventParameter.Boolean("xfbml", settings.Xfbml),
                EventParameter.Boolean("frictionless_requests", settings.FrictionlessRequests),
            ]);
            onInitComplete();
        });
    }

    public static void ActivateApp()
    {
        if (!RequireStarted("ActivateApp")) return;
        Record(RecordKind.Setting, "activate_app", null);
    }

    public static void SetAdvertiserIdCollectionEnabled(bool enabled)
    {
        if (!RequireStarted("SetAdvertiserIdCollectionEnabled")) return;
        AdvertiserIdCollectionEnabled = enabled;
        Record(RecordKind.Setting, "advertiser_id_collection", [EventParameter.Boolean("enabled", enabled)]);
    }

    /// <summary>An app event; the value, when given, comes first as "_valueToSum", then the
    /// parameters typed after their values.</summary>
    public static void LogAppEvent(string name, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        if (!RequireStarted("LogAppEvent")) return;
        if (string.IsNullOrEmpty(name))
        {
            AppLog.Warning("Facebook: an app event needs a name; dropped.");
            return;
        }
        int count = (valueToSum.HasValue ? 1 : 0) + (parameters?.Count ?? 0);
        var recorded = count == 0 ? [] : new EventParameter[count];
        int i = 0;
        if (valueToSum is { } v) recorded[i++] = EventParameter.Float(ValueParameter, v);
        if (parameters != null)
            foreach (var pair in parameters) recorded[i++] = EventParameter.FromValue(pair.Key, pair.Value);
        Record(RecordKind.Event, name, recorded);
    }

    private static bool RequireStarted(string operation)
    {
        if (IsInitialized) return true;
        AppLog.Warning($"Facebook: {operation} before the service started; ignored.");
        return false;
    }

    private static void Record(RecordKind kind, string name, EventParameter[]? parameters)
    {
        EventDatabase.Current.Record(ServiceName, kind, name, parameters);
        ServiceRecordings.Notify(ServiceName, kind, name, parameters);
    }

    internal static void ResetStatics()
    {
        IsInitialized = false;
        s_starting = false;
        FailStarts = false;
        AdvertiserIdCollectionEnabled = true;
    }
}
