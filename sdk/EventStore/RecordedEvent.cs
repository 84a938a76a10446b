namespace Sdk.EventStore;

/// <summary>What a stand-in received: an event, a user-property change, or a change of one of its
/// settings (start, collection and submission switches, app activation, attribution).</summary>
public enum RecordKind : byte
{
    Event = 0,
    UserProperty = 1,
    Setting = 2,
}

/// <summary>One thing a stand-in service received, with the UTC time it arrived.</summary>
public sealed class RecordedEvent(DateTime time, string service, RecordKind kind, string name, EventParameter[] parameters)
{
    /// <summary>The row id in the store; 0 until read back from it.</summary>
    public long Id { get; init; }

    public DateTime Time { get; } = time;

    public string Service { get; } = service;

    public RecordKind Kind { get; } = kind;

    public string Name { get; } = name;

    public IReadOnlyList<EventParameter> Parameters { get; } = parameters;

    /// <summary>The value of the first parameter called <paramref name="parameterName"/>, or null.</summary>
    public EventParameter? Find(string parameterName)
    {
        foreach (var p in Parameters)
            if (p.Name == parameterName) return p;
        return null;
    }

    public static string KindName(RecordKind kind) => kind switch
    {
        RecordKind.UserProperty => "user_property",
        RecordKind.Setting => "setting",
        _ => "event",
    };

    public static RecordKind ParseKind(string text) => text switch
    {
        "user_property" => RecordKind.UserProperty,
        "setting" => RecordKind.Setting,
        _ => RecordKind.Event,
    };
}
