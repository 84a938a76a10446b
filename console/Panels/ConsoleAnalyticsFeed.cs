namespace DevConsole.Panels;

/// <summary>The most recent events the analytics services received, newest last, bounded. Any
/// thread may add; the panel reads on the main thread.</summary>
public sealed class ConsoleAnalyticsFeed
{
    public const int DefaultCapacity = 10_000;

    private readonly Lock _lock = new();
    private readonly ConsoleAnalyticsRecord?[] _records;
    private int _start;
    private int _count;
    private int _version;

    public ConsoleAnalyticsFeed(int capacity = DefaultCapacity) => _records = new ConsoleAnalyticsRecord?[Math.Max(1, capacity)];

    /// <summary>Changes with every added event.</summary>
    public int Version => Volatile.Read(ref _version);

    public int Count
    {
        get
        {
            lock (_lock) return _count;
        }
    }

    public void Add(ConsoleAnalyticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (_lock)
        {
            if (_count == _records.Length)
            {
                _records[_start] = record;
                _start = (_start + 1) % _records.Length;
            }
            else
            {
                _records[(_start + _count) % _records.Length] = record;
                _count++;
            }
            _version++;
        }
    }

    /// <summary>Copies the held events, oldest first, into <paramref name="into"/> (cleared first).</summary>
    public void CopyTo(List<ConsoleAnalyticsRecord> into)
    {
        into.Clear();
        lock (_lock)
        {
            for (int i = 0; i < _count; i++) into.Add(_records[(_start + i) % _records.Length]!);
        }
    }
}
