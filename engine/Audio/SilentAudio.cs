namespace Engine.Audio;

/// <summary>The backend where there is no sound device (headless runs, a machine without one):
/// it plays nothing and makes no samples, and keeps the latest requests in a fixed ring so
/// that tests can see what would have sounded.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public const int Capacity = 256;

    private readonly SoundRequest[] _recent = new SoundRequest[Capacity];
    private int _next;

    public bool Audible => false;

    /// <summary>Requests since the backend was made.</summary>
    public long Count { get; private set; }

    public void Play(in SoundRequest request)
    {
        _recent[_next] = request;
        _next = (_next + 1) % Capacity;
        Count++;
    }

    /// <summary>The kept requests, oldest first (at most <see cref="Capacity"/>).</summary>
    public IReadOnlyList<SoundRequest> Recent
    {
        get
        {
            int kept = (int)Math.Min(Count, Capacity);
            var list = new List<SoundRequest>(kept);
            for (int i = kept; i > 0; i--) list.Add(_recent[((_next - i) % Capacity + Capacity) % Capacity]);
            return list;
        }
    }
}
