using Engine.Platform;
using Sdk.Firebase;

namespace Services.RemoteConfig;

/// <summary>Starts the analytics-and-configuration platform once and publishes the outcome.</summary>
public static class FirebaseManager
{
    public static FirebaseInitializeStatus InitializeStatus { get; private set; }

    /// <summary>Raised once, with the status the start ended in. A late subscriber is not called back.</summary>
    public static event Action<FirebaseInitializeStatus>? OnInitializeFinish;

    public static void Initialize()
    {
        if (InitializeStatus != FirebaseInitializeStatus.None) return;
        InitializeStatus = FirebaseInitializeStatus.Initializing;
        FirebaseApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                InitializeStatus = FirebaseInitializeStatus.Initialized;
            }
            else
            {
                AppLog.Warning($"FirebaseManager -> Could not resolve all Firebase dependencies: {status}");
                InitializeStatus = FirebaseInitializeStatus.InitializeError;
            }
            OnInitializeFinish?.Invoke(InitializeStatus);
        });
    }

    /// <summary>Back to a fresh process.</summary>
    internal static void ResetStatics()
    {
        InitializeStatus = FirebaseInitializeStatus.None;
        OnInitializeFinish = null;
    }
}
