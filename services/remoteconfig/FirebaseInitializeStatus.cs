namespace Services.RemoteConfig;

/// <summary>Start state of the analytics-and-configuration platform.</summary>
public enum FirebaseInitializeStatus
{
    None = 0,
    Initializing = 1,
    Initialized = 2,
    InitializeError = 3,
}
