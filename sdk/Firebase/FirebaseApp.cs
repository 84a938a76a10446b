namespace Sdk.Firebase;

/// <summary>The answer of the platform's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>How much the platform writes to the application log; messages below the level are dropped.</summary>
public enum LogLevel
{
    Verbose,
    Debug,
    Info,
    Warning,
    Error,
    Assert,
}

/// <summary>The platform's app object: the start with its dependency check, and the log level.</summary>
public static class FirebaseApp
{
    private static int s_started;

    public static LogLevel LogLevel { get; set; } = LogLevel.Info;

    /// <summary>True once a dependency check answered Available.</summary>
    public static bool IsStarted => Volatile.Read(ref s_started) == 1;

    /// <summary>Checks the platform's dependencies on a worker thread. When they are available the
    /// crash reporter starts with the platform.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var settings = FirebaseSettings.Current;
        return Task.Run(() =>
        {
            var status = settings.DependencyStatus;
            if (status == DependencyStatus.Available)
            {
                if (Interlocked.Exchange(ref s_started, 1) == 0) Crashlytics.Crashlytics.Start();
                FirebaseLog.Write(LogLevel.Info, "Dependencies available; platform started.");
            }
            else
            {
                FirebaseLog.Write(LogLevel.Warning, $"Dependency check answered {status}.");
            }
            return status;
        });
    }

    /// <summary>Forgets the start and the log level.</summary>
    internal static void ResetStatics()
    {
        Volatile.Write(ref s_started, 0);
        LogLevel = LogLevel.Info;
    }
}
