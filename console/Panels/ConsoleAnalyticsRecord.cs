namespace DevConsole.Panels;

/// <summary>One event an analytics or attribution service received: when, which service, its
/// kind ("event", "user_property", "setting"), its name and the service's own parameters.</summary>
public sealed class ConsoleAnalyticsRecord(DateTime time, string service, string kind, string name, object? payload)
{
    public DateTime Time { get; } = time;

    public string Service { get; } = service;

    public string Kind { get; } = kind;

    public string Name { get; } = name;

    public object? Payload { get; } = payload;

    /// <summary>The row's text, made the first time the row shows it.</summary>
    internal string? RowText;
}
