using Sdk.Firebase;
using Sdk.Firebase.RemoteConfig;
using Services.Hub;
using Utilities;
using Utilities.Collections;

namespace Services.RemoteConfig;

/// <summary>The only code that talks to the remote-configuration service: waits for the platform,
/// keeps a snapshot of the activated values, fetches and activates on request, and answers typed
/// reads from the snapshot. A present value that does not convert raises a <see cref="FormatException"/>.</summary>
public sealed class FirebaseRCManager
{
    private static readonly Dictionary<string, ConfigValue> _currentConfig = new(StringComparer.Ordinal);
    private static Action? _initialized;

    public static bool IsInited { get; private set; }

    public static FirebaseRemoteConfig? Instance { get; private set; }

    /// <summary>Subscribing after initialisation runs the subscriber at once and does not keep it.</summary>
    public static event Action Initialized
    {
        add
        {
            if (IsInited) value?.Invoke();
            else AtomicDelegate.Add(ref _initialized, value);
        }
        remove => AtomicDelegate.Remove(ref _initialized, value);
    }

    /// <summary>Raised once per fetch: true when the activation after it ended without a fault.</summary>
    public static event Action<bool>? FetchCompleted;

    public void Initialize()
    {
        if (IsInited) return;
        Wharfgate.DoAfterCondition(IsPlatformReady, () =>
        {
            Instance = FirebaseRemoteConfig.DefaultInstance;
            UpdateCurrentConfig();
            IsInited = true;
            Interlocked.Exchange(ref _initialized, null)?.Invoke();
        });
    }

    /// <summary>Fetches from the source, always from the server, then activates; the answer comes through <see cref="FetchCompleted"/>.</summary>
    public static void FetchConfigAsync()
    {
        Wharfgate.DoAfterCondition(IsPlatformReady, () =>
        {
            if (!IsInited || Instance == null)
            {
                WharfgateLogger.LogError("FirebaseRCManager is NOT INITIALIZED YET!");
                FetchCompleted?.Invoke(false);
                return;
            }
            var service = Instance;
            service.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(fetch =>
            {
                // The fetch's outcome is not used (an offline fetch still activates what is held);
                // reading it marks a failed fetch as seen.
                _ = fetch.Exception;
                service.ActivateAsync().ContinueWithOnMainThread(activation =>
                {
                    if (!activation.IsCompletedSuccessfully)
                    {
                        _ = activation.Exception;
                        FetchCompleted?.Invoke(false);
                        WharfgateLogger.LogError("FirebaseRCFetching Failed!");
                        return;
                    }
                    FetchCompleted?.Invoke(true);
                });
            });
        });
    }

    /// <summary>Rebuilds the snapshot from the values the service holds now.</summary>
    public static void UpdateCurrentConfig()
    {
        _currentConfig.Clear();
        if (Instance != null) _currentConfig.AddRange(Instance.AllValues, DictionaryUtilities.ConflictMode.OVERWRITE);
    }

    public static string ConfigID => GetStringValue("ConfigID", "FirstTime");

    public static bool HasConfigInCache => _currentConfig.Count > 0;

    /// <summary>The source of the snapshot's first value, or "LocalConfig" when it is empty.</summary>
    public static string ConfigOrigin
    {
        get
        {
            foreach (var value in _currentConfig.Values) return value.Source.ToString();
            return "LocalConfig";
        }
    }

    /// <summary>The snapshot, key by key.</summary>
    public static IReadOnlyDictionary<string, ConfigValue> CurrentConfig => _currentConfig;

    public static string GetStringValue(string key, string defaultValue) =>
        _currentConfig.TryGetValue(key, out var value) ? value.StringValue : defaultValue;

    public static double GetDoubleValue(string key, double defaultValue) =>
        _currentConfig.TryGetValue(key, out var value) ? value.DoubleValue : defaultValue;

    public static long GetLongValue(string key, long defaultValue) =>
        _currentConfig.TryGetValue(key, out var value) ? value.LongValue : defaultValue;

    public static bool GetBooleanValue(string key, bool defaultValue) =>
        _currentConfig.TryGetValue(key, out var value) ? value.BooleanValue : defaultValue;

    private static bool IsPlatformReady() => FirebaseManager.InitializeStatus == FirebaseInitializeStatus.Initialized;

    /// <summary>Back to a fresh process.</summary>
    internal static void ResetStatics()
    {
        _currentConfig.Clear();
        _initialized = null;
        FetchCompleted = null;
        IsInited = false;
        Instance = null;
    }
}
