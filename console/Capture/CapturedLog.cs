namespace DevConsole.Capture;

/// <summary>A captured entry as the console's tools see it: its number in the order of capture,
/// the entry and when it was captured (UTC ticks).</summary>
public readonly record struct CapturedLog(long Number, LogEntry Entry, long TimeTicks)
{
    public DateTime Time => new(TimeTicks, DateTimeKind.Utc);
}
