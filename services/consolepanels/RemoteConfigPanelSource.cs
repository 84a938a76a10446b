/*
 * Supplies the console with remote-configuration values, fetch status and a change number, read
 * from FirebaseRCManager on demand. Reading Version subscribes to the two completion events if
 * that has not happened yet, so a polling reader needs no separate start. Stop removes the
 * handlers, and a later read of Version adds them again.
 */
using DevConsole.Panels;
using Engine.Platform;
using Sdk.Firebase.RemoteConfig;
using Services.Hub;
using Services.RemoteConfig;

namespace Services.ConsolePanels;

/// <summary>Remote configuration for the console: the values in use with their sources, the keys
/// the services read that have no value (static), the last fetch, and a fetch on request through
/// the remote-config manager.</summary>
internal sealed class RemoteConfigPanelSource : IConsoleRemoteConfigSource
{
    /// <summary>The keys the services layer reads.</summary>
    internal static readonly string[] ReadKeys = ["ConfigID", "InterstitialRequestGaps", "RewardedRequestGaps", "InterstitialShowGap", "AU_B", "AU_I", "AU_R"];

    /// <summary>
    /// Changed through Interlocked and read with Volatile, so increments from different threads are
    /// not lost.
    /// </summary>
    private int _events;
    private bool _started;
    private ConfigInfo? _lastInfo;
    /// <summary>
    /// No real count is negative, so the first read of Version registers a change.
    /// </summary>
    private int _lastCount = -1;
    private int _infoChanges;

    /// <summary>From now on fetches and their outcomes change <see cref="Version"/>.</summary>
    internal void Start()
    {
        // Version calls this on each read; without the guard the handlers would pile up and one
        // fetch would count many times.
        if (_started) return;
        _started = true;
        FirebaseRCManager.FetchCompleted += OnFetchCompleted;
        RCManager.FetchingCompleted += OnFetchCompleted;
    }

    /// <summary>
    /// The flag is ignored, so either outcome moves Version.
    /// </summary>
    private void OnFetchCompleted(bool _) => Interlocked.Increment(ref _events);

    public int Version
    {
        get
        {
            Start();
            // The service's fetch record and the snapshot change without telling anyone: their
            // identity and size are compared instead (no copy, nothing made).
            var info = FirebaseRCManager.Instance?.Info;
            int count = FirebaseRCManager.CurrentConfig.Count;
            if (!ReferenceEquals(info, _lastInfo) || count != _lastCount)
            {
                _lastInfo = info;
                _lastCount = count;
                _infoChanges++;
            }
            // Two events and one info change give 2 * 397 + 1 = 795; a third event gives 1192.
            // Overflow wraps instead of throwing.
            return unchecked(Volatile.Read(ref _events) * 397 + _infoChanges);
        }
    }

    /// <summary>
    /// The list is not cleared here, and the final sort also covers entries it already held.
    /// </summary>
    public void CopyValues(List<ConsoleConfigValue> into)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in FirebaseRCManager.CurrentConfig)
        {
            into.Add(new ConsoleConfigValue(key, value.StringValue, SourceName(value.Source)));
            seen.Add(key);
        }
        // Keys missing from the snapshot get an empty row: if it holds only AU_B, the other six
        // are added.
        foreach (var key in ReadKeys)
            if (!seen.Contains(key)) into.Add(new ConsoleConfigValue(key, "", "static"));
        into.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
    }

    internal static string SourceName(ValueSource source) => source switch
    {
        ValueSource.RemoteValue => "remote",
        ValueSource.DefaultValue => "default",
        _ => "static",
    };

    public ConsoleFetchState FetchState
    {
        get
        {
            if (FirebaseRCManager.Instance is not { } service)
                return new ConsoleFetchState(null, FirebaseManager.InitializeStatus == FirebaseInitializeStatus.InitializeError ? "platform failed to start" : "not started");
            var info = service.Info;
            // DateTime.MinValue means no fetch time and is passed on as null.
            DateTime? time = info.FetchTime == DateTime.MinValue ? null : info.FetchTime;
            string status = info.LastFetchStatus switch
            {
                LastFetchStatus.Success => "success",
                LastFetchStatus.Failure => "failed (" + info.LastFetchFailureReason.ToString().ToLowerInvariant() + ")",
                _ => "no fetch ended yet",
            };
            // The last outcome stays visible during a new fetch, as in "success, fetching".
            if (!RCManager.IsFetchingCompleted) status += ", fetching";
            return new ConsoleFetchState(time, status);
        }
    }

    public void FetchNow()
    {
        // A missing hub, a missing manager and one not yet started all end here.
        if (Wharfgate.Instance?.RemoteConfigManager is not { IsStarted: true } manager)
        {
            AppLog.Warning("InGameConsole: remote configuration has not started; nothing to fetch yet.");
            return;
        }
        AppLog.Log("InGameConsole: fetching remote configuration now.");
        manager.InGameFetch();
        // Moves Version at once, without waiting for the fetch to complete.
        Interlocked.Increment(ref _events);
    }

    internal void Stop()
    {
        FirebaseRCManager.FetchCompleted -= OnFetchCompleted;
        RCManager.FetchingCompleted -= OnFetchCompleted;
        // The counters are kept, so Version does not start over after a restart.
        _started = false;
    }
}
