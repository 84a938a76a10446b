using Engine.Platform;
using Sdk.EventStore;

namespace Benchmarks;

/// <summary>A throw-away profile for a benchmark: a temporary folder made the profile, with the
/// preferences and the event store in it; disposing closes the store and deletes the folder.</summary>
internal sealed class BenchProfile : IDisposable
{
    private readonly string _dir;

    public BenchProfile(string name)
    {
        AppLog.EchoToStandardError = false;
        _dir = Directory.CreateTempSubdirectory($"{name}-bench-").FullName;
        Profile.Directory = _dir;
        Prefs.Use(new PreferencesStore(Path.Combine(_dir, "prefs.db")));
        Store = new EventDatabase(Path.Combine(_dir, "events.db"));
        EventDatabase.Use(Store);
    }

    public EventDatabase Store { get; }

    public void Dispose()
    {
        Store.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
