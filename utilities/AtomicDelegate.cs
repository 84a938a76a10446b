namespace Utilities;

/// <summary>Adds to and removes from a multicast delegate field with a compare-and-swap loop,
/// so events with their own subscription rules stay safe to subscribe to from any thread.</summary>
public static class AtomicDelegate
{
    public static void Add<T>(ref T? field, T? value) where T : Delegate
    {
        if (value == null) return;
        T? seen = Volatile.Read(ref field);
        while (true)
        {
            var combined = (T)Delegate.Combine(seen, value);
            T? was = Interlocked.CompareExchange(ref field, combined, seen);
            if (ReferenceEquals(was, seen)) return;
            seen = was;
        }
    }

    public static void Remove<T>(ref T? field, T? value) where T : Delegate
    {
        if (value == null) return;
        T? seen = Volatile.Read(ref field);
        while (true)
        {
            var reduced = (T?)Delegate.Remove(seen, value);
            T? was = Interlocked.CompareExchange(ref field, reduced, seen);
            if (ReferenceEquals(was, seen)) return;
            seen = was;
        }
    }
}
