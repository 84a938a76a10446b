using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Services.Hub;

namespace Services.RemoteConfig;

/// <summary>Drives remote configuration: applies what the device holds, fetches fresh values with
/// retries, and reports through <see cref="FetchingCompleted"/> once configuration has settled —
/// at the latest a fixed delay of real time after the first fetch starts.</summary>
public sealed class RCManager : Behaviour
{
    public const string FirstSessionFlagKey = "_WG_RC__FIRST_SESSION_FLAG__";
    private const string NoAdvertisingId = "00000000-0000-0000-0000-000000000000";

    public int _tryFetchingAgainOnFailCount = 5;
    public float _acceptableDelayTimeForFetchingConfig = 2.0f;
    public bool _setDefaultOrCachedOnStartAlways = true;
    public string? _customEnvironmentID;

    private Action? _fetchConfigs;
    private Action<bool>? _applySettings;
    private bool _isFirstSessionValue;
    private int _tryCount;
    private bool _delayed;
    private bool _isAppStartFetch = true;
    private float _delayTrackingStartTime;
    private DateTime _configRequestTime;
    private bool _notificationsInitialized;
    private RCClientSetup? _clientSetup;

    /// <summary>True when fresh values were fetched and taken into use, false otherwise.</summary>
    public static event Action<bool>? FetchingCompleted;

    /// <summary>The configuration id the device held when the manager started.</summary>
    public static string? InCacheConfigId { get; private set; }

    /// <summary>The id of the configuration in use.</summary>
    public static string? UsingConfigId { get; private set; }

    /// <summary>False while a fetch runs; true once <see cref="FetchingCompleted"/> has been raised.</summary>
    public static bool IsFetchingCompleted { get; private set; }

    /// <summary>When the last fetch started (UTC).</summary>
    public DateTime ConfigRequestTime => _configRequestTime;

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public bool IsStarted => _clientSetup != null;

    /// <summary>Fetches made so far beyond the first, shared by the whole run.</summary>
    public int TryCount => _tryCount;

    public void Initialize(RCClientSetup clientSetup)
    {
        ArgumentNullException.ThrowIfNull(clientSetup);
        NotificationManager.Initialized += OnNotificationsInitialized;
        _clientSetup = clientSetup;
        FetchingCompleted += MarkFetchingCompleted;
        _applySettings = isStartupApply =>
        {
            _clientSetup.ApplyConfiguration(isStartupApply, !_isAppStartFetch);
            if (!isStartupApply) _isAppStartFetch = false;
        };
        InCacheConfigId = FirebaseRCManager.ConfigID;
        UsingConfigId = FirebaseRCManager.ConfigID;
        CheckAdvertisingId(() =>
        {
            if (_setDefaultOrCachedOnStartAlways) _applySettings(true);
            FirebaseRCManager.FetchCompleted += ReportResponseTime;
            FirebaseRCManager.FetchCompleted += OnFetchCompleted;
            _fetchConfigs = static () =>
            {
                IsFetchingCompleted = false;
                FirebaseRCManager.FetchConfigAsync();
            };
            StartRoutine(TrackDelay());
            _configRequestTime = WallClock.UtcNow;
            _fetchConfigs();
        });
    }

    /// <summary>Fetches again while the game runs (a new session).</summary>
    public void InGameFetch()
    {
        if (_fetchConfigs == null) return;
        CheckAdvertisingId(() =>
        {
            // One subscription, however many in-game fetches overlap.
            FirebaseRCManager.FetchCompleted -= OnFetchCompleted;
            FirebaseRCManager.FetchCompleted += OnFetchCompleted;
            _configRequestTime = WallClock.UtcNow;
            _fetchConfigs();
        });
    }

    /// <summary>True on the first run ever, for every query of that run.</summary>
    public bool IsFirstSession
    {
        get
        {
            if (Prefs.GetInt(FirstSessionFlagKey, -1) >= 0) return _isFirstSessionValue;
            Prefs.SetInt(FirstSessionFlagKey, 1);
            _isFirstSessionValue = true;
            return true;
        }
    }

    /// <summary>Runs <paramref name="action"/> inside the call when <paramref name="condition"/>
    /// already holds; otherwise once it does, tested once a frame on this component.</summary>
    public void DoAfterCondition(Func<bool> condition, Action? action)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (condition())
        {
            action?.Invoke();
            return;
        }
        global::Utilities.Coroutines.CoroutineUtilities.DoAfterCondition(this, condition, action);
    }

    // ---- getters: a value that does not convert is logged and answered with the default ----

    public static string GetStringSetting(string key, string defaultValue) =>
        Read(key, defaultValue, static (k, d) => FirebaseRCManager.GetStringValue(k, d));

    public static int GetIntSetting(string key, int defaultValue) =>
        Read(key, defaultValue, static (k, d) => unchecked((int)FirebaseRCManager.GetLongValue(k, d)));

    public static long GetLongSetting(string key, long defaultValue) =>
        Read(key, defaultValue, static (k, d) => FirebaseRCManager.GetLongValue(k, d));

    public static float GetFloatSetting(string key, float defaultValue) =>
        Read(key, defaultValue, static (k, d) => (float)FirebaseRCManager.GetDoubleValue(k, d));

    public static double GetDoubleSetting(string key, double defaultValue) =>
        Read(key, defaultValue, static (k, d) => FirebaseRCManager.GetDoubleValue(k, d));

    public static bool GetBoolSetting(string key, bool defaultValue) =>
        Read(key, defaultValue, static (k, d) => FirebaseRCManager.GetBooleanValue(k, d));

    private static T Read<T>(string key, T defaultValue, Func<string, T, T> read)
    {
        try
        {
            return read(key, defaultValue);
        }
        catch (FormatException ex)
        {
            WharfgateLogger.LogError("RCManager", $"Remote value '{key}' cannot be read as {typeof(T).Name} ({ex.Message}); the default {Convert.ToString(defaultValue, CultureInfo.InvariantCulture)} is used.");
            return defaultValue;
        }
    }

    // ---- steps ----

    private void OnNotificationsInitialized() => _notificationsInitialized = true;

    private static void MarkFetchingCompleted(bool _) => IsFetchingCompleted = true;

    private void CheckAdvertisingId(Action next)
    {
        var outlets = RemoteConfigOutlets.Current;
        outlets.RequestAdvertisingId(gaid =>
        {
            bool canGetInformation = !string.IsNullOrEmpty(gaid) && gaid != NoAdvertisingId;
            int buildNumber = Wharfgate.Instance?.EditorRetrievedDataAsset.BuildNumber ?? -1;
            outlets.SetTrackingProperties(canGetInformation ? 1 : 0, buildNumber);
            outlets.UpdateTrackingStatus();
            next();
        });
    }

    private IEnumerator TrackDelay()
    {
        yield return new WaitUntil(() => _notificationsInitialized);
        _delayed = false;
        _delayTrackingStartTime = GameTime.RealTime;
        yield return new WaitForRealSeconds(_acceptableDelayTimeForFetchingConfig);
        if (IsFetchingCompleted) yield break;
        _delayed = true;
        _applySettings!(false);
        FetchingCompleted?.Invoke(false);
    }

    private void OnFetchCompleted(bool successful)
    {
        if (successful)
        {
            StartRoutine(UseConfiguration());
            FirebaseRCManager.FetchCompleted -= OnFetchCompleted;
            return;
        }
        if (_tryCount < _tryFetchingAgainOnFailCount)
        {
            _tryCount++;
            _fetchConfigs!();
            return;
        }
        FetchingCompleted?.Invoke(false);
        FirebaseRCManager.FetchCompleted -= OnFetchCompleted;
    }

    private IEnumerator UseConfiguration()
    {
        // Fresh values that come after the delay stay active for the next run only.
        if (!_delayed)
        {
            FirebaseRCManager.UpdateCurrentConfig();
            UsingConfigId = GetStringSetting("ConfigID", "FAILED");
            _applySettings!(false);
            FetchingCompleted?.Invoke(true);
        }
        yield break;
    }

    private void ReportResponseTime(bool successful)
    {
        if (!successful) return;
        FirebaseRCManager.FetchCompleted -= ReportResponseTime;
        float t = GameTime.RealTime - _delayTrackingStartTime;
        RemoteConfigOutlets.Current.SendEvent("RC_ResponseTime", new Dictionary<string, object>
        {
            ["rsp_time"] = t,
            ["segment_0_25"] = ResponseSegment(t),
        });
    }

    /// <summary>"1" under 0.25 s, "2" from 0.25 s and so on, one character code per quarter second; "0" for no time.</summary>
    internal static string ResponseSegment(float seconds) =>
        seconds > 0 ? ((char)(49 + (int)MathF.Floor(4 * seconds))).ToString() : "0";

    protected override void OnDestroy()
    {
        NotificationManager.Initialized -= OnNotificationsInitialized;
        FetchingCompleted -= MarkFetchingCompleted;
        FirebaseRCManager.FetchCompleted -= ReportResponseTime;
        FirebaseRCManager.FetchCompleted -= OnFetchCompleted;
    }

    /// <summary>Back to a fresh process.</summary>
    internal static void ResetStatics()
    {
        FetchingCompleted = null;
        InCacheConfigId = null;
        UsingConfigId = null;
        IsFetchingCompleted = false;
    }
}
