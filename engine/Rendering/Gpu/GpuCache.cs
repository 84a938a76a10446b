using System.Runtime.CompilerServices;

namespace Engine.Rendering.Gpu;

/// <summary>GPU copies of meshes or textures, found from the object they copy. The GPU memory
/// of a copy is given back once its object has been collected (levels make new meshes each
/// time), checked every few hundred frames.</summary>
internal sealed class GpuCache<TKey, TValue> where TKey : class where TValue : class, new()
{
    private const int SweepEvery = 300;
    private readonly ConditionalWeakTable<TKey, TValue> _table = new();
    private readonly List<(WeakReference<TKey> Key, TValue Value)> _entries = new();
    private readonly Action<TValue> _release;
    private int _calls;

    public GpuCache(Action<TValue> release) => _release = release;

    public int Count => _entries.Count;

    public TValue For(TKey key)
    {
        if (_table.TryGetValue(key, out var value)) return value;
        value = new TValue();
        _table.Add(key, value);
        _entries.Add((new WeakReference<TKey>(key), value));
        return value;
    }

    /// <summary>Releases the copies whose objects are gone; cheap on most frames.</summary>
    public void Sweep()
    {
        if (++_calls < SweepEvery) return;
        _calls = 0;
        int w = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Key.TryGetTarget(out _)) _entries[w++] = e;
            else _release(e.Value);
        }
        _entries.RemoveRange(w, _entries.Count - w);
    }
}
