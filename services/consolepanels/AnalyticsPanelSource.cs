using DevConsole.Panels;
using Engine.Platform;
using Sdk.Analytics;
using Sdk.EventStore;

namespace Services.ConsolePanels;

/// <summary>What the analytics services and the attribution service record, handed to the
/// console's analytics panel as they record it.</summary>
internal sealed class AnalyticsPanelSource : IConsoleAnalyticsSource
{
    private ConsoleAnalyticsFeed? _feed;

    public void Start(ConsoleAnalyticsFeed feed)
    {
        if (_feed != null) ServiceRecordings.Recorded -= OnRecorded;
        _feed = feed;
        ServiceRecordings.Recorded += OnRecorded;
    }

    /// <summary>Stops feeding the panel.</summary>
    internal void Stop()
    {
        ServiceRecordings.Recorded -= OnRecorded;
        _feed = null;
    }

    private void OnRecorded(string service, RecordKind kind, string name, EventParameter[]? parameters) =>
        _feed?.Add(new ConsoleAnalyticsRecord(WallClock.UtcNow, service, RecordedEvent.KindName(kind), name, parameters));

    public void DescribeParameters(object? payload, List<(string Name, string Value)> into)
    {
        if (payload is not EventParameter[] parameters) return;
        foreach (var p in parameters) into.Add((p.Name, p.FormatValue()));
    }
}
