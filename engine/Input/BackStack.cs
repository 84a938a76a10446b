using Engine.Platform;

namespace Engine.Input;

/// <summary>Who a press of the back key (Escape) goes to: handlers in the order of
/// <see cref="Engine.Core.SystemOrder"/>, topmost first, and among equal orders the latest added first. Each
/// answers whether it took the press (it closed something, or it is a modal view that keeps the
/// press for itself); the first that takes it ends the round.</summary>
public sealed class BackStack
{
    private readonly List<Entry> _entries = new();

    /// <summary>Adds a handler at <paramref name="order"/>; dispose the result to remove it.</summary>
    public BackRegistration Add(int order, Func<bool> onBack)
    {
        ArgumentNullException.ThrowIfNull(onBack);
        var entry = new Entry(order, onBack);
        int at = 0;
        while (at < _entries.Count && _entries[at].Order <= order) at++;
        // Equal orders: the latest comes first, as a popup opened later lies on top.
        while (at > 0 && _entries[at - 1].Order == order) at--;
        _entries.Insert(at, entry);
        return new BackRegistration(this, entry);
    }

    internal void Remove(Entry entry) => _entries.Remove(entry);

    /// <summary>One press of the back key, for the handlers down to <paramref name="lowest"/>
    /// (a modal layer's order: nothing beneath it is asked); true when a handler took it. A
    /// handler that fails is logged and counts as having taken it, so nothing beneath closes by
    /// mistake.</summary>
    public bool Press(int lowest = int.MaxValue)
    {
        if (_entries.Count == 0) return false;
        foreach (var entry in _entries.ToArray())
        {
            if (entry.Order > lowest) break;
            if (entry.Removed) continue;
            try
            {
                if (entry.OnBack()) return true;
            }
            catch (Exception ex)
            {
                AppLog.Exception(ex);
                return true;
            }
        }
        return false;
    }

    internal sealed class Entry(int order, Func<bool> onBack)
    {
        public int Order { get; } = order;
        public Func<bool> OnBack { get; } = onBack;
        public bool Removed { get; set; }
    }
}
