/*
 * Exercises the local remote config, dependency check and crash reports against files in a
 * temporary profile folder. The constructor writes a good source file and points the shared
 * settings at it; NewRun then builds a config object over those settings and one store path, so a
 * second call acts like the next start of the game. Most remote config tests follow the same path:
 * fetch, activate, then read values. The failure tests first activate good values, break the
 * source, and check that the old values survive.
 */
using Engine.Platform;
using Engine.Tests.Platform;
using Sdk.Firebase;
using Sdk.Firebase.Crashlytics;
using Sdk.Firebase.RemoteConfig;

namespace Sdk.Tests.Firebase;

/// <summary>
/// These tests change process-wide state such as the profile folder, the wall clock, the current
/// settings and the crash reporter. xUnit does not run classes of one collection in parallel, which
/// keeps them from disturbing other tests in it.
/// </summary>
[Collection("Static state")]
public sealed class FirebaseStandInTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wg-firebase-").FullName;
    private readonly FirebaseSettings _settings = new();
    private readonly string _source;
    private readonly string _store;

    /// <summary>
    /// The profile folder is set before a test touches the crash reporter, so reports land in the
    /// temporary folder. The store's own subfolder is not created here: a run has to cope without
    /// it.
    /// </summary>
    public FirebaseStandInTests()
    {
        AppLog.EchoToStandardError = false;
        Profile.Directory = _dir;
        _source = Path.Combine(_dir, "remote.json");
        _store = Path.Combine(_dir, "store", "remoteconfig.json");
        _settings.RemoteConfigSource = _source;
        File.WriteAllText(_source, """{"ConfigID":"r1","Gap":45,"On":true,"List":[1,2]}""");
    }

    public void Dispose()
    {
        Statics.ResetAll();
    }

    /// <summary>
    /// Two objects from here share nothing in memory but the settings; what the second one knows of
    /// the first has passed through the store file.
    /// </summary>
    private FirebaseRemoteConfig NewRun() => new(_settings, _store);

    [Fact]
    public async Task ActivatedValuesAreTheNextRunsStartingValues()
    {
        var run = NewRun();
        await run.SetDefaultsAsync(new Dictionary<string, object> { ["Gap"] = 30, ["Only"] = "default" });
        await run.FetchAsync(TimeSpan.Zero);
        // A fetch alone changes nothing that can be read: Gap is still the default 30 until
        // activation makes it 45.
        Assert.Equal(ValueSource.DefaultValue, run.GetValue("Gap").Source);
        Assert.True(await run.ActivateAsync());
        // The second activation answers false because nothing new has been fetched since the
        // first.
        Assert.False(await run.ActivateAsync());

        var all = run.AllValues;
        // Remote keys come first, in the order of the source file, followed by keys that exist
        // only in the defaults. Gap is in both and appears once, with the remote value.
        Assert.Equal(new[] { "ConfigID", "Gap", "On", "List", "Only" }, all.Keys);
        Assert.Equal(ValueSource.RemoteValue, all["Gap"].Source);
        Assert.Equal(45, all["Gap"].LongValue);
        Assert.True(all["On"].BooleanValue);
        // A JSON array has no typed accessor here; it is read back as its raw text.
        Assert.Equal("[1,2]", all["List"].StringValue);
        Assert.Equal(ValueSource.DefaultValue, all["Only"].Source);
        Assert.Equal(ValueSource.StaticValue, run.GetValue("missing").Source);

        // No defaults and no fetch in this run, so r1 can only come from the store. The fetch
        // status is not carried over and starts as Pending.
        var next = NewRun();
        Assert.Equal("r1", next.GetValue("ConfigID").StringValue);
        Assert.Equal(LastFetchStatus.Pending, next.Info.LastFetchStatus);
    }

    [Fact]
    public async Task AFetchYoungerThanTheCacheExpirationDoesNotGoToTheSource()
    {
        // The clock is pinned so that the age of the first fetch is exact: 30 minutes at the
        // second fetch, below the one hour allowed, so r2 is not seen. An expiration of zero then
        // forces a read of the source.
        WallClock.Set(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc));
        var run = NewRun();
        await run.FetchAsync(TimeSpan.FromHours(1));
        File.WriteAllText(_source, """{"ConfigID":"r2"}""");
        WallClock.Advance(TimeSpan.FromMinutes(30));

        await run.FetchAsync(TimeSpan.FromHours(1));
        await run.ActivateAsync();
        Assert.Equal("r1", run.GetValue("ConfigID").StringValue);

        await run.FetchAsync(TimeSpan.Zero);
        await run.ActivateAsync();
        Assert.Equal("r2", run.GetValue("ConfigID").StringValue);
    }

    /// <summary>
    /// The second case is valid JSON, but its root is an array and not an object of keys, which
    /// must fail just like broken text.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    public async Task AnUnreadableSourceFailsTheFetchAndKeepsTheValues(string text)
    {
        var run = NewRun();
        await run.FetchAsync(TimeSpan.Zero);
        await run.ActivateAsync();
        File.WriteAllText(_source, text);

        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => run.FetchAsync(TimeSpan.Zero));
        Assert.Equal(LastFetchStatus.Failure, run.Info.LastFetchStatus);
        // False shows that the failed fetch left nothing waiting to be activated.
        Assert.False(await run.ActivateAsync());
        Assert.Equal("r1", run.GetValue("ConfigID").StringValue);
    }

    [Theory]
    [InlineData(HostileReply.HugeWithLength, "too much")]
    [InlineData(HostileReply.EndlessChunked, "too much")]
    [InlineData(HostileReply.Silent, "did not answer within 1 s")]
    public async Task AHugeEndlessOrSilentSourceFailsTheFetchAndKeepsTheValues(HostileReply kind, string why)
    {
        // The good values are fetched from the file first; only then do the settings point at the
        // server. The run already exists by that time, so this relies on the source and the
        // timeout being read from the settings at fetch time.
        var run = NewRun();
        await run.FetchAsync(TimeSpan.Zero);
        await run.ActivateAsync();
        using var server = new HostileHttpServer().Answer("/config.json", kind);
        _settings.RemoteConfigSource = server.Url("/config.json");
        _settings.FetchTimeoutSeconds = 1;

        var failure = await Assert.ThrowsAsync<RemoteConfigFetchException>(() => run.FetchAsync(TimeSpan.Zero));
        Assert.Contains(why, failure.Message);
        // The upper bound of 268,435,456 bytes proves that the client stops reading an endless
        // reply instead of draining it.
        Assert.InRange(server.BytesSent, 0, 256L * 1024 * 1024);
        Assert.False(await run.ActivateAsync());
        Assert.Equal("r1", run.GetValue("ConfigID").StringValue);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public async Task ASourceFileAboveTheSizeLimitFailsTheFetch(long limit, bool fetched)
    {
        // The text around the filler takes 15 characters, 13 before and 2 after, so 85 x's make
        // exactly 100 bytes. The limit is inclusive: 100 passes and 99 fails.
        File.WriteAllText(_source, "{\"ConfigID\":\"" + new string('x', 100 - 15) + "\"}");
        Assert.Equal(100, new FileInfo(_source).Length);
        _settings.MaxConfigBytes = limit;
        var run = NewRun();
        if (fetched) await run.FetchAsync(TimeSpan.Zero);
        else Assert.Contains("too large", (await Assert.ThrowsAsync<RemoteConfigFetchException>(() => run.FetchAsync(TimeSpan.Zero))).Message);
        // A refused fetch leaves nothing to activate, so the answer matches whether the fetch went
        // through.
        Assert.Equal(fetched, await run.ActivateAsync());
    }

    [Fact]
    public async Task AMissingFileFailsTheFetch()
    {
        _settings.RemoteConfigSource = Path.Combine(_dir, "absent.json");
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => NewRun().FetchAsync(TimeSpan.Zero));
    }

    [Fact]
    public async Task ADamagedStoreIsMovedAsideAndTheRunStartsEmpty()
    {
        // The folder must be made by hand because no run has saved yet. The text stops in the
        // middle of an object, like a write that was cut short.
        Directory.CreateDirectory(Path.GetDirectoryName(_store)!);
        File.WriteAllText(_store, "{\"Activated\": {\"ConfigID\": ");
        var run = NewRun();
        Assert.Empty(run.AllValues);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_store)!, "remoteconfig.json.damaged-*"));
        // Moving the damaged file aside must leave the path usable: this activation saves again,
        // and the run after it reads r1.
        await run.FetchAsync(TimeSpan.Zero);
        Assert.True(await run.ActivateAsync());
        Assert.Equal("r1", NewRun().GetValue("ConfigID").StringValue);
    }

    [Fact]
    public async Task AnArmedFaultFailsOneActivation()
    {
        _settings.FaultedActivations = 1;
        var run = NewRun();
        await run.FetchAsync(TimeSpan.Zero);
        // The fault is used up by the first attempt. The fetched values stay pending, so the
        // second attempt succeeds without another fetch.
        await Assert.ThrowsAsync<RemoteConfigActivationException>(() => run.ActivateAsync());
        Assert.True(await run.ActivateAsync());
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public async Task TheDependencyCheckAnswersTheSetting(DependencyStatus status)
    {
        // The current settings are static, so they are put back even when an assertion fails;
        // otherwise later tests would see the missing dependency.
        var saved = FirebaseSettings.Current;
        FirebaseSettings.Current = new FirebaseSettings { DependencyStatus = status };
        try
        {
            Assert.Equal(status, await FirebaseApp.CheckAndFixDependenciesAsync());
            Assert.Equal(status == DependencyStatus.Available, FirebaseApp.IsStarted);
        }
        finally
        {
            FirebaseSettings.Current = saved;
        }
    }

    [Fact]
    public void CrashReportsGoToTheProfileOnlyWhileCollecting()
    {
        Crashlytics.SetUserId("player-1");
        Crashlytics.SetCustomKey("level", "4");
        Crashlytics.Log("opened the shop");
        string? path = Crashlytics.WriteReport("non-fatal", new InvalidOperationException("boom"));

        Assert.NotNull(path);
        Assert.StartsWith(Crashlytics.ReportsDirectory, path);
        string text = File.ReadAllText(path!);
        Assert.Contains("exception: System.InvalidOperationException: boom", text);
        Assert.Contains("user: player-1", text);
        Assert.Contains("key level: 4", text);
        Assert.Contains("opened the shop", text);

        Crashlytics.IsCrashlyticsCollectionEnabled = false;
        Crashlytics.LogException(new InvalidOperationException("quiet"));
        // The count is still one, the report written above: with collection off, the logged
        // exception adds no file.
        Assert.Single(Directory.GetFiles(Crashlytics.ReportsDirectory));
    }
}
