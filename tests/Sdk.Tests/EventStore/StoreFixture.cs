using Engine.Hosting;
using Engine.Platform;
using Sdk.Analytics;
using Sdk.Attribution;
using Sdk.EventStore;

namespace Sdk.Tests.EventStore;

/// <summary>A fresh event store in a temporary folder, a headless world and stand-ins that have
/// not started; everything is put back when the test ends.</summary>
internal sealed class StoreFixture : IDisposable
{
    public StoreFixture()
    {
        Directory = System.IO.Directory.CreateTempSubdirectory("events-").FullName;
        AppLog.EchoToStandardError = false;
        Host = new HeadlessHost();
        Store = new EventDatabase(Path.Combine(Directory, "events.db"));
        EventDatabase.Use(Store);
        Statics.ResetAll();
    }

    public string Directory { get; }

    public HeadlessHost Host { get; }

    public EventDatabase Store { get; }

    public IReadOnlyList<RecordedEvent> Read(string? service = null) => Store.Read(service);

    public void Dispose()
    {
        Store.Dispose();
        Statics.ResetAll();
        try { System.IO.Directory.Delete(Directory, true); } catch (IOException) { }
    }
}
