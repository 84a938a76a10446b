namespace DevConsole.Capture;

/// <summary>One captured message: its kind, its text and its stack trace (possibly empty), as
/// the platform delivered them.</summary>
public readonly record struct LogEntry(LogKind Kind, string Message, string StackTrace);
