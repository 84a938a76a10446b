using Engine.Core;
using Engine.Platform;
using Sdk.EventStore;

namespace Sdk.Analytics;

/// <summary>Stand-in for the game-analytics service: design events (with an optional value),
/// three custom dimensions and an event-submission switch, recorded in the profile's event store
/// under "gameanalytics".</summary>
public static class GameAnalyticsService
{
    public const string ServiceName = "gameanalytics";
    private const int MaxEventIdLength = 64;

    private static GameAnalyticsSettings? s_settings;

    public static bool IsStarted { get; private set; }

    public static bool SubmissionEnabled { get; private set; } = true;

    /// <summary>Starts the service with the settings of the scene's "GameAnalytics" object. Without
    /// such an object there is nothing to start from: an error is logged and events are dropped.</summary>
    public static void Start()
    {
        var component = World.CurrentOrNull?.FindComponent<GameAnalyticsComponent>();
        if (component == null)
        {
            AppLog.Error("GameAnalytics: no GameAnalytics object in the scene; the service is not started.");
            return;
        }
        Start(component.Settings ?? ServiceSettings.Load<GameAnalyticsSettings>(GameAnalyticsComponent.SettingsResource));
    }

    public static void Start(GameAnalyticsSettings settings)
    {
        if (IsStarted) return;
        if (string.IsNullOrWhiteSpace(settings.GameKey))
        {
            AppLog.Error("GameAnalytics: the game key is empty; the service is not started.");
            return;
        }
        s_settings = settings;
        IsStarted = true;
        Record(RecordKind.Setting, "start", [EventParameter.Text("game_key", settings.GameKey), EventParameter.Text("build", settings.Build)]);
    }

    public static void SetEnabledEventSubmission(bool enabled)
    {
        SubmissionEnabled = enabled;
        Record(RecordKind.Setting, "event_submission", [EventParameter.Boolean("enabled", enabled)]);
    }

    public static void NewDesignEvent(string eventId) => Design(eventId, null);

    public static void NewDesignEvent(string eventId, float value) => Design(eventId, value);

    /// <summary>Sets custom dimension 1, 2 or 3 for the events that follow.</summary>
    public static void SetCustomDimension(int slot, string value)
    {
        if (slot is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(slot), slot, "custom dimensions are 1 to 3");
        Record(RecordKind.Setting, "custom_dimension_0" + slot, [EventParameter.Text("value", value)]);
    }

    private static void Design(string eventId, float? value)
    {
        if (!IsStarted)
        {
            AppLog.Warning($"GameAnalytics: design event '{eventId}' before the service started; dropped.");
            return;
        }
        if (!SubmissionEnabled) return;
        if (string.IsNullOrEmpty(eventId) || eventId.Length > MaxEventIdLength)
        {
            AppLog.Warning($"GameAnalytics: design event id '{eventId}' must have 1 to {MaxEventIdLength} characters; dropped.");
            return;
        }
        if (s_settings is { InfoLog: true }) AppLog.Log($"GameAnalytics: design event {eventId}");
        Record(RecordKind.Event, eventId, value is { } v ? [EventParameter.Float("value", v)] : null);
    }

    private static void Record(RecordKind kind, string name, EventParameter[]? parameters)
    {
        EventDatabase.Current.Record(ServiceName, kind, name, parameters);
        ServiceRecordings.Notify(ServiceName, kind, name, parameters);
    }

    /// <summary>Back to a service that has not started.</summary>
    internal static void ResetStatics()
    {
        IsStarted = false;
        SubmissionEnabled = true;
        s_settings = null;
    }
}
