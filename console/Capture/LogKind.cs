namespace DevConsole.Capture;

/// <summary>The kind of a log message, with the platform's values.</summary>
public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
