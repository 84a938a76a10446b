using System.Buffers;
using DevConsole.Capture;

namespace DevConsole.Tools;

/// <summary>The logs panel's view of the capture: a copy of the held entries on the main thread
/// (taken a few at a time, so the capture's lock is held only for the copy), the counts of each
/// kind, and the entries that pass the kind filter and the search text, optionally collapsed so
/// that identical entries show once with their repeat count. With every kind shown, no search and
/// no collapse the view is open: the panel then shows the capture's list itself.</summary>
public sealed class LogListModel
{
    private const int KindCount = 5;

    private readonly InGameConsole _console;
    private readonly List<CapturedLog> _incoming = new();
    private CapturedLog[] _held = new CapturedLog[256];
    // The hash of each held entry (kind and message), made once when it comes in, for collapsing.
    private int[] _hashes = new int[256];
    private int _heldStart;
    private int _heldCount;
    private long _nextNumber;
    private readonly int[] _kindCounts = new int[KindCount];
    private readonly bool[] _shownKinds = [true, true, true, true, true];
    private string _search = "";
    // The search text prepared for a vectorised case-blind scan, made once per change of text.
    private SearchValues<string>? _searchValues;
    private bool _collapse;

    // The shown rows: numbers of held entries in capture order, or (collapsed) one group per
    // distinct entry, in order of its first appearance among the held entries.
    private readonly List<long> _shown = new();
    private readonly List<Group> _groups = new();
    private readonly Dictionary<long, int> _groupOf;

    public LogListModel(InGameConsole console)
    {
        _console = console;
        _groupOf = new Dictionary<long, int>(new SameEntry(this));
    }

    /// <summary>Changes whenever the shown rows may have changed.</summary>
    public int Version { get; private set; }

    public int HeldCount => _heldCount;

    public bool IsCollapsed => _collapse;

    /// <summary>Whether every entry is shown as it stands (no filter, no search, no collapse).</summary>
    public bool IsOpen => !_collapse && _search.Length == 0 && Array.TrueForAll(_shownKinds, static k => k);

    public int CountOf(LogKind kind) => _kindCounts[(int)kind];

    public bool IsShown(LogKind kind) => _shownKinds[(int)kind];

    /// <summary>The number of rows shown.</summary>
    public int ShownCount => _collapse ? _groups.Count : _shown.Count;

    /// <summary>The shown row at <paramref name="index"/>: its entry, capture time and how often it
    /// occurs (1 unless collapsed).</summary>
    public bool TryGetShown(int index, out LogEntry entry, out DateTime time, out int repeat)
    {
        long number = -1;
        repeat = 1;
        if (_collapse && index >= 0 && index < _groups.Count)
        {
            number = _groups[index].Latest;
            repeat = _groups[index].Count;
        }
        else if (!_collapse && index >= 0 && index < _shown.Count)
        {
            number = _shown[index];
        }
        if (number >= 0 && TryGetHeld(number, out var log))
        {
            entry = log.Entry;
            time = log.Time;
            return true;
        }
        entry = default;
        time = default;
        return false;
    }

    /// <summary>Every held entry, oldest first (for saving the list).</summary>
    public IEnumerable<CapturedLog> Held()
    {
        for (int i = 0; i < _heldCount; i++) yield return _held[(_heldStart + i) % _held.Length];
    }

    public void SetKindShown(LogKind kind, bool shown)
    {
        if (_shownKinds[(int)kind] == shown) return;
        _shownKinds[(int)kind] = shown;
        Rebuild();
    }

    /// <summary>Sets the search text (matched in messages, ignoring letter case). A text that
    /// extends the last one searches only the rows that matched it.</summary>
    public void SetSearch(string text)
    {
        text ??= "";
        if (text == _search) return;
        string previous = _search;
        _search = text;
        _searchValues = text.Length == 0 ? null : SearchValues.Create([text], StringComparison.OrdinalIgnoreCase);
        if (!_collapse && previous.Length > 0 && text.StartsWith(previous, StringComparison.OrdinalIgnoreCase))
        {
            int kept = 0;
            for (int i = 0; i < _shown.Count; i++)
            {
                long number = _shown[i];
                if (TryGetHeld(number, out var log) && Matches(log.Entry.Message)) _shown[kept++] = number;
            }
            _shown.RemoveRange(kept, _shown.Count - kept);
            Version++;
            return;
        }
        Rebuild();
    }

    public void SetCollapse(bool collapse)
    {
        if (_collapse == collapse) return;
        _collapse = collapse;
        Rebuild();
    }

    /// <summary>Takes in what the capture appended or dropped since the last call; true when the
    /// held entries changed.</summary>
    public bool Sync()
    {
        long appended = _console.AppendedCount;
        long firstInCapture;
        _incoming.Clear();
        if (appended == _nextNumber)
        {
            // Nothing new; the capture may still have been cleared or trimmed.
            int count = _console.LogCount;
            firstInCapture = appended - count;
            if (!DropBefore(firstInCapture)) return false;
            AfterDrop();
            return true;
        }
        firstInCapture = _console.CopyEntriesSince(_nextNumber, _incoming);
        bool dropped = DropBefore(firstInCapture);
        foreach (var log in _incoming) Append(log);
        _nextNumber = _incoming.Count > 0 ? _incoming[^1].Number + 1 : Math.Max(_nextNumber, firstInCapture);
        if (dropped) AfterDrop();
        else Version++;
        _incoming.Clear();
        return true;
    }

    /// <summary>Forgets every held entry (after the capture's list was cleared).</summary>
    public void Clear()
    {
        _heldStart = 0;
        _heldCount = 0;
        Array.Clear(_kindCounts);
        _nextNumber = _console.AppendedCount;
        _shown.Clear();
        _groups.Clear();
        _groupOf.Clear();
        Version++;
    }

    private bool Matches(string message) =>
        _searchValues == null || message.AsSpan().IndexOfAny(_searchValues) >= 0;

    private bool Passes(in LogEntry entry) => _shownKinds[(int)entry.Kind] && Matches(entry.Message);

    private void Append(CapturedLog log)
    {
        if (_heldCount == _held.Length)
        {
            var grown = new CapturedLog[_held.Length * 2];
            var grownHashes = new int[_held.Length * 2];
            for (int i = 0; i < _heldCount; i++)
            {
                grown[i] = _held[(_heldStart + i) % _held.Length];
                grownHashes[i] = _hashes[(_heldStart + i) % _held.Length];
            }
            _held = grown;
            _hashes = grownHashes;
            _heldStart = 0;
        }
        int slot = (_heldStart + _heldCount) % _held.Length;
        _held[slot] = log;
        _hashes[slot] = HashCode.Combine(log.Entry.Kind, string.GetHashCode(log.Entry.Message ?? "", StringComparison.Ordinal));
        _heldCount++;
        _kindCounts[(int)log.Entry.Kind]++;
        if (!Passes(log.Entry)) return;
        if (!_collapse) _shown.Add(log.Number);
        else AddToGroup(log.Number);
    }

    /// <summary>Counts a held entry into the group of its equals, or opens a group for it.</summary>
    private void AddToGroup(long number)
    {
        if (_groupOf.TryGetValue(number, out int g))
        {
            _groups[g] = _groups[g] with { Count = _groups[g].Count + 1, Latest = number };
            return;
        }
        _groupOf.Add(number, _groups.Count);
        _groups.Add(new Group(number, 1));
    }

    /// <summary>Drops held entries numbered below <paramref name="first"/>; true when any went.</summary>
    private bool DropBefore(long first)
    {
        bool any = false;
        while (_heldCount > 0 && _held[_heldStart].Number < first)
        {
            _kindCounts[(int)_held[_heldStart].Entry.Kind]--;
            _held[_heldStart] = default;
            _heldStart = (_heldStart + 1) % _held.Length;
            _heldCount--;
            any = true;
        }
        if (_heldCount == 0) _heldStart = 0;
        return any;
    }

    private void AfterDrop()
    {
        if (_collapse)
        {
            // A group's count spans the entries that went: it is counted again.
            Rebuild();
            return;
        }
        long first = _heldCount > 0 ? _held[_heldStart].Number : long.MaxValue;
        int gone = 0;
        while (gone < _shown.Count && _shown[gone] < first) gone++;
        if (gone > 0) _shown.RemoveRange(0, gone);
        Version++;
    }

    private void Rebuild()
    {
        _shown.Clear();
        _groups.Clear();
        _groupOf.Clear();
        if (_collapse) _groupOf.EnsureCapacity(_heldCount);
        for (int i = 0; i < _heldCount; i++)
        {
            ref readonly var log = ref _held[(_heldStart + i) % _held.Length];
            if (!Passes(log.Entry)) continue;
            if (!_collapse) _shown.Add(log.Number);
            else AddToGroup(log.Number);
        }
        Version++;
    }

    private bool TryGetHeld(long number, out CapturedLog log)
    {
        if (_heldCount > 0)
        {
            long offset = number - _held[_heldStart].Number;
            if (offset >= 0 && offset < _heldCount)
            {
                log = _held[(int)((_heldStart + offset) % _held.Length)];
                return true;
            }
        }
        log = default;
        return false;
    }

    /// <summary>One distinct entry while collapsed: the number of its latest occurrence and how many there are.</summary>
    private readonly record struct Group(long Latest, int Count);

    /// <summary>Held entries (by number) are the same when kind, message and stack trace are; the
    /// hash, made when the entry came in, reads only the kind and the message, so long stack traces
    /// are compared only between equal messages.</summary>
    private sealed class SameEntry(LogListModel model) : IEqualityComparer<long>
    {
        public bool Equals(long a, long b)
        {
            if (a == b) return true;
            if (!model.TryGetHeld(a, out var x) || !model.TryGetHeld(b, out var y)) return false;
            return x.Entry.Kind == y.Entry.Kind && string.Equals(x.Entry.Message, y.Entry.Message, StringComparison.Ordinal) &&
                string.Equals(x.Entry.StackTrace, y.Entry.StackTrace, StringComparison.Ordinal);
        }

        public int GetHashCode(long number)
        {
            long offset = model._heldCount > 0 ? number - model._held[model._heldStart].Number : -1;
            return offset >= 0 && offset < model._heldCount ? model._hashes[(int)((model._heldStart + offset) % model._held.Length)] : number.GetHashCode();
        }
    }
}
