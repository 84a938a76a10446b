using Sdk.Firebase.Crashlytics;

namespace Services.Hub;

public interface ICrashReportManager
{
    bool IsCrashReportCollectionEnabled { get; set; }

    void Initialize();

    void Log(string message);

    void LogException(Exception exception);

    void SetCustomKey(string key, string value);

    void SetUserId(string identifier);
}

/// <summary>The crash reporter's operations, as the services layer offers them.</summary>
public sealed class CrashReportManager : ICrashReportManager
{
    public bool IsCrashReportCollectionEnabled
    {
        get => Crashlytics.IsCrashlyticsCollectionEnabled;
        set => Crashlytics.IsCrashlyticsCollectionEnabled = value;
    }

    // The crash reporter starts with the platform's dependency check; nothing is left to start here.
    public void Initialize() { }

    public void Log(string message) => Crashlytics.Log(message);

    public void LogException(Exception exception) => Crashlytics.LogException(exception);

    public void SetCustomKey(string key, string value) => Crashlytics.SetCustomKey(key, value);

    public void SetUserId(string identifier) => Crashlytics.SetUserId(identifier);
}
