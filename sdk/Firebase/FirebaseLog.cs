/*
 * Drops a message below FirebaseApp.LogLevel, prefixes the rest and routes them by severity: Error
 * and Assert to AppLog.Error, Warning to AppLog.Warning, lower levels to AppLog.Log.
 */
using Engine.Platform;

namespace Sdk.Firebase;

/// <summary>The platform's own messages, filtered by <see cref="FirebaseApp.LogLevel"/>.</summary>
internal static class FirebaseLog
{
    public static void Write(LogLevel level, string message)
    {
        if (level < FirebaseApp.LogLevel) return;
        string line = "[Firebase] " + message;
        if (level >= LogLevel.Error) AppLog.Error(line);
        else if (level == LogLevel.Warning) AppLog.Warning(line);
        else AppLog.Log(line);
    }
}
