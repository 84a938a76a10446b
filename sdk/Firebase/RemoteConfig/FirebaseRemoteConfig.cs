using Engine.Platform;

namespace Sdk.Firebase.RemoteConfig;

/// <summary>The remote-configuration service: defaults set by the app, values fetched from the
/// configured source, and the activated values that reads answer from. Activated values are kept
/// in the profile, so a run starts with what the last one activated.</summary>
public sealed class FirebaseRemoteConfig
{
    public const string StoreFileName = "firebase/remoteconfig.json";

    private static FirebaseRemoteConfig? s_default;

    private readonly object _lock = new();
    private readonly FirebaseSettings _settings;
    private readonly RemoteConfigStore _store;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private ConfigInfo _info;

    public FirebaseRemoteConfig(FirebaseSettings settings, string storePath)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _store = new RemoteConfigStore(storePath);
        _info = new ConfigInfo(_store.FetchTime ?? DateTime.MinValue, LastFetchStatus.Pending, FetchFailureReason.Unknown);
    }

    /// <summary>The instance on the current settings and the profile's store, made on first use.</summary>
    public static FirebaseRemoteConfig DefaultInstance =>
        s_default ??= new FirebaseRemoteConfig(FirebaseSettings.Current, Profile.PathOf(StoreFileName));

    /// <summary>For tests: use <paramref name="instance"/> (null: make a new one on next use).</summary>
    public static void UseDefaultInstance(FirebaseRemoteConfig? instance) => s_default = instance;

    public ConfigInfo Info
    {
        get { lock (_lock) return _info; }
    }

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        lock (_lock)
        {
            foreach (var (key, value) in defaults)
                _defaults[key] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
        return Task.CompletedTask;
    }

    /// <summary>Every held value with its source: activated remote values first, then defaults
    /// that no remote value covers.</summary>
    public IDictionary<string, ConfigValue> AllValues
    {
        get
        {
            lock (_lock)
            {
                var all = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
                foreach (var (key, text) in _store.Activated) all[key] = ConfigValue.FromText(text, ValueSource.RemoteValue);
                foreach (var (key, text) in _defaults) all.TryAdd(key, ConfigValue.FromText(text, ValueSource.DefaultValue));
                return all;
            }
        }
    }

    public IEnumerable<string> Keys => AllValues.Keys;

    public ConfigValue GetValue(string key)
    {
        lock (_lock)
        {
            if (_store.Activated.TryGetValue(key, out var remote)) return ConfigValue.FromText(remote, ValueSource.RemoteValue);
            if (_defaults.TryGetValue(key, out var fallback)) return ConfigValue.FromText(fallback, ValueSource.DefaultValue);
            return ConfigValue.FromText("", ValueSource.StaticValue);
        }
    }

    /// <summary>Fetches values from the source unless the last fetch is younger than
    /// <paramref name="cacheExpiration"/>. Fetched values wait for <see cref="ActivateAsync"/>.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        DateTime now = WallClock.UtcNow;
        lock (_lock)
        {
            if (cacheExpiration > TimeSpan.Zero && _store.FetchTime is { } last && now - last < cacheExpiration)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Success };
                FirebaseLog.Write(LogLevel.Debug, "Fetch answered from the cache.");
                return Task.CompletedTask;
            }
        }
        string? source = _settings.RemoteConfigSource;
        var timeout = TimeSpan.FromSeconds(Math.Max(0.1, _settings.FetchTimeoutSeconds));
        long maxBytes = Math.Max(1, _settings.MaxConfigBytes);
        return Task.Run(async () =>
        {
            try
            {
                var values = await RemoteConfigSourceReader.ReadAsync(source, timeout, maxBytes).ConfigureAwait(false);
                lock (_lock)
                {
                    _store.Fetched = values;
                    _store.FetchTime = now;
                    _store.Save();
                    _info = new ConfigInfo(now, LastFetchStatus.Success, FetchFailureReason.Unknown);
                }
                FirebaseLog.Write(LogLevel.Debug, $"Fetched {values.Count} values from {RemoteConfigSourceReader.Describe(source)}.");
            }
            catch (RemoteConfigFetchException ex)
            {
                lock (_lock) _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                FirebaseLog.Write(LogLevel.Warning, "Fetch failed: " + ex.Message);
                throw;
            }
        });
    }

    /// <summary>Makes the fetched values the ones reads answer from, and keeps them for the next
    /// run. True when something was activated; false when nothing new had been fetched.</summary>
    public Task<bool> ActivateAsync()
    {
        if (_settings.TakeActivationFault())
            return Task.FromException<bool>(new RemoteConfigActivationException("Activation failed (fault armed in the settings)."));
        lock (_lock)
        {
            if (_store.Fetched == null) return Task.FromResult(false);
            _store.Activated = _store.Fetched;
            _store.Fetched = null;
            _store.Save();
        }
        return Task.FromResult(true);
    }

    public async Task<bool> FetchAndActivateAsync()
    {
        await FetchAsync(TimeSpan.FromHours(12)).ConfigureAwait(false);
        return await ActivateAsync().ConfigureAwait(false);
    }
}
