using Engine.Hosting;
using Engine.Platform;
using Sdk.Analytics;
using Sdk.Attribution;
using Sdk.EventStore;
using Sdk.Firebase;
using Services.Analytics;
using Services.Analytics.Tracing;
using Services.Hub;
using Services.RemoteConfig;
using Services.Tracking;

namespace Services.Tests.Analytics;

/// <summary>Fresh preferences and event store in a temporary folder, a headless world, stand-ins
/// and static state of the analytics and tracking layer as in a new process, and the log's
/// messages collected.</summary>
internal sealed class AnalyticsFixture : IDisposable
{
    private readonly LogMessageHandler _onLog;

    public AnalyticsFixture()
    {
        Directory = System.IO.Directory.CreateTempSubdirectory("analytics-").FullName;
        AppLog.EchoToStandardError = false;
        _onLog = (message, _, type) => { lock (Logs) Logs.Add((type, message)); };
        AppLog.MessageLogged += _onLog;
        Prefs.Use(new PreferencesStore(Path.Combine(Directory, "prefs.db")));
        Statics.ResetAll();
        Store = new EventDatabase(Path.Combine(Directory, "events.db"));
        EventDatabase.Use(Store);
        Host = new HeadlessHost();
    }

    public string Directory { get; }

    public HeadlessHost Host { get; }

    public EventDatabase Store { get; }

    public List<(LogType Type, string Message)> Logs { get; } = new();

    public IEnumerable<string> Errors => Logs.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    /// <summary>A manager that is initialised (Firebase reported its start) and enabled, with the
    /// app-events service started.</summary>
    public AnalyticManager StartedManager(DependencyStatus firebase = DependencyStatus.Available)
    {
        FirebaseSettings.Current = new FirebaseSettings { DependencyStatus = firebase };
        var manager = new AnalyticManager();
        Wharfgate.UseAnalyticManagerForTests(manager);
        manager.Initialize();
        manager.EnableAnalytics();
        Assert.True(Host.RunUntil(manager.IsInitialized, 30));
        Host.Frame();
        lock (Logs) Logs.Clear();
        return manager;
    }

    /// <summary>Records of one service, oldest first.</summary>
    public List<RecordedEvent> Read(string service, RecordKind kind = RecordKind.Event) =>
        Store.Read(service).Where(e => e.Kind == kind).ToList();

    public List<string> EventNames(string service) => Read(service).Select(e => e.Name).ToList();

    public void Dispose()
    {
        AppLog.MessageLogged -= _onLog;
        Store.Dispose();
        Statics.ResetAll();
        try { System.IO.Directory.Delete(Directory, true); } catch (IOException) { }
    }
}
