/*
 * Times integer writes, string writes and integer reads on a preferences store kept in a temporary
 * folder, which is created before the run and deleted after it.
 */
using BenchmarkDotNet.Attributes;
using Engine.Platform;

namespace Benchmarks;

/// <summary>Preference sets written through to SQLite: the target is at least 5,000 a second.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 8)]
public class PrefsBenchmarks
{
    private PreferencesStore _store = null!;
    private string _dir = "";
    private int _i;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("prefs-bench-").FullName;
        _store = new PreferencesStore(Path.Combine(_dir, "prefs.db"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Closed before the folder goes, since an open database file can block deletion.
        _store.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("coins", _i++);

    /// <summary>
    /// Keys repeat after 4096 calls, which bounds the table's size.
    /// </summary>
    [Benchmark]
    public void SetStringNewKey() => _store.SetString($"key{_i++ % 4096}", "Table_3");

    [Benchmark]
    public int GetInt() => _store.GetInt("coins");
}
