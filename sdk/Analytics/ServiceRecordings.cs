using Sdk.EventStore;

namespace Sdk.Analytics;

/// <summary>Tells listeners what the analytics and attribution stand-ins record, as they record
/// it, on the thread that records. With no listener it costs a null check.</summary>
public static class ServiceRecordings
{
    /// <summary>A stand-in recorded something: its service, the record's kind and name, and its
    /// parameters (which are not changed later; null for none).</summary>
    public static event Action<string, RecordKind, string, EventParameter[]?>? Recorded;

    internal static void Notify(string service, RecordKind kind, string name, EventParameter[]? parameters) =>
        Recorded?.Invoke(service, kind, name, parameters);

    internal static void ResetStatics() => Recorded = null;
}
