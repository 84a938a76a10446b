using Engine.UI;

namespace DevConsole.Logs;

/// <summary>The free rows of the logs panel, reused oldest first.</summary>
public static class InGameConsoleLogItemPool
{
    private static readonly Queue<InGameConsoleLogItem> _inPoolLogItems = new();
    private static readonly Lock _asyncMutex = new();

    internal static int FreeCount
    {
        get
        {
            lock (_asyncMutex) return _inPoolLogItems.Count;
        }
    }

    /// <summary>A shown row: the oldest free one (which keeps the parent it was made under), or a
    /// new one under <paramref name="parent"/>.</summary>
    public static InGameConsoleLogItem ProvideLogItem(RectTransform parent)
    {
        InGameConsoleLogItem? item;
        lock (_asyncMutex) _inPoolLogItems.TryDequeue(out item);
        item ??= InGameConsoleLogItem.Create(parent);
        item.Enable();
        return item;
    }

    public static void ToPool(InGameConsoleLogItem item)
    {
        item.Disable();
        lock (_asyncMutex) _inPoolLogItems.Enqueue(item);
    }

    /// <summary>Forgets the free rows (they belong to a world that is gone).</summary>
    internal static void ResetStatics()
    {
        lock (_asyncMutex) _inPoolLogItems.Clear();
    }
}
