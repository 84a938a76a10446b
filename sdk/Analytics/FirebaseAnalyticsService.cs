using System.Runtime.CompilerServices;
using Engine.Platform;
using Sdk.EventStore;

namespace Sdk.Analytics;

/// <summary>Stand-in for the app-analytics service: events with typed parameters, user properties
/// and the collection switch, recorded under "firebase". Names and values are checked against the
/// service's limits; what breaks them is dropped or cut with a warning, as the service does.</summary>
public static class FirebaseAnalyticsService
{
    public const string ServiceName = "firebase";
    public const int MaxEventNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxParameterNameLength = 40;
    public const int MaxParameterTextLength = 100;
    public const int MaxUserPropertyNameLength = 24;
    public const int MaxUserPropertyValueLength = 36;

    private static readonly string[] ReservedPrefixes = ["firebase_", "google_", "ga_"];

    /// <summary>Names already found valid, by the identity of the name's string: the same few
    /// event, parameter and property names (mostly literals) come again and again. A slot holds
    /// one name; a thread that races another reads either name or none, and then checks the name
    /// again.</summary>
    private static readonly string?[] KnownParameterNames = new string?[256];
    private static readonly string?[] KnownEventNames = new string?[128];
    private static readonly string?[] KnownUserPropertyNames = new string?[64];

    public static bool CollectionEnabled { get; private set; } = true;

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        Record(RecordKind.Setting, "analytics_collection", [EventParameter.Boolean("enabled", enabled)]);
    }

    public static void LogEvent(string name) => LogEvent(name, []);

    /// <summary>Logs an event; the array becomes the record's parameters (it must not be changed later).</summary>
    public static void LogEvent(string name, EventParameter[] parameters)
    {
        if (!CollectionEnabled) return;
        if (!IsKnownValid(KnownEventNames, name, MaxEventNameLength))
        {
            AppLog.Warning($"Firebase Analytics: event name '{name}' is not valid; dropped.");
            return;
        }
        Record(RecordKind.Event, name, CheckParameters(name, parameters));
    }

    /// <summary>Sets a user property; null clears it.</summary>
    public static void SetUserProperty(string name, string? value)
    {
        if (!CollectionEnabled) return;
        if (!IsKnownValid(KnownUserPropertyNames, name, MaxUserPropertyNameLength))
        {
            AppLog.Warning($"Firebase Analytics: user property name '{name}' is not valid; dropped.");
            return;
        }
        if (value is { Length: > MaxUserPropertyValueLength })
        {
            AppLog.Warning($"Firebase Analytics: user property '{name}' is longer than {MaxUserPropertyValueLength} characters; cut.");
            value = value[..MaxUserPropertyValueLength];
        }
        Record(RecordKind.UserProperty, name, [EventParameter.Text("value", value)]);
    }

    private static EventParameter[] CheckParameters(string eventName, EventParameter[] parameters)
    {
        if (parameters.Length <= MaxParameters && AllWithinLimits(parameters)) return parameters;
        if (parameters.Length > MaxParameters)
            AppLog.Warning($"Firebase Analytics: event '{eventName}' has {parameters.Length} parameters; only the first {MaxParameters} are kept.");
        var kept = new List<EventParameter>(Math.Min(parameters.Length, MaxParameters));
        for (int i = 0; i < parameters.Length && i < MaxParameters; i++)
        {
            var p = parameters[i];
            if (!IsValidName(p.Name, MaxParameterNameLength))
            {
                AppLog.Warning($"Firebase Analytics: parameter name '{p.Name}' of '{eventName}' is not valid; dropped.");
                continue;
            }
            if (p.Type == ParameterType.Text && p.TextValue is { Length: > MaxParameterTextLength } text)
            {
                AppLog.Warning($"Firebase Analytics: parameter '{p.Name}' of '{eventName}' is longer than {MaxParameterTextLength} characters; cut.");
                p = EventParameter.Text(p.Name, text[..MaxParameterTextLength]);
            }
            kept.Add(p);
        }
        return kept.ToArray();
    }

    private static bool AllWithinLimits(EventParameter[] parameters)
    {
        foreach (var p in parameters)
            if (!IsWithinLimits(p)) return false;
        return true;
    }

    private static bool IsWithinLimits(EventParameter p) =>
        IsValidParameterName(p.Name) &&
        (p.Type != ParameterType.Text || p.TextValue is not { Length: > MaxParameterTextLength });

    private static bool IsValidParameterName(string name) => IsKnownValid(KnownParameterNames, name, MaxParameterNameLength);

    private static bool IsKnownValid(string?[] known, string? name, int maxLength)
    {
        if (name == null) return false;
        int slot = RuntimeHelpers.GetHashCode(name) & (known.Length - 1);
        if (ReferenceEquals(known[slot], name)) return true;
        if (!IsValidName(name, maxLength)) return false;
        known[slot] = name;
        return true;
    }

    /// <summary>Letters, digits and underscores, starting with a letter, not in a reserved namespace.</summary>
    public static bool IsValidName(string? name, int maxLength)
    {
        if (string.IsNullOrEmpty(name) || name.Length > maxLength || !char.IsAsciiLetter(name[0])) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        foreach (var prefix in ReservedPrefixes)
            if (name.StartsWith(prefix, StringComparison.Ordinal)) return false;
        return true;
    }

    private static void Record(RecordKind kind, string name, EventParameter[] parameters)
    {
        EventDatabase.Current.Record(ServiceName, kind, name, parameters);
        ServiceRecordings.Notify(ServiceName, kind, name, parameters);
    }

    internal static void ResetStatics() => CollectionEnabled = true;
}
