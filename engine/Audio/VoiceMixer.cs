namespace Engine.Audio;

/// <summary>Mixes the clips that are sounding into interleaved stereo. A fixed pool of voices
/// (each clip may hold at most its own share of them; a play past either limit takes over the
/// oldest, which fades out in 2 ms rather than stopping on a click), a gentle master gain and a soft limiter above a knee keep a burst of plays (a fast
/// fill) from clipping. Plays are handed over through a lock-free queue, so
/// <see cref="Enqueue"/> may run on the game's thread while <see cref="Render"/> runs on the
/// sound device's; one thread each. Nothing here allocates after construction.</summary>
public sealed class VoiceMixer
{
    public const int DefaultVoices = 16;

    /// <summary>The loudness of one voice at full volume before limiting.</summary>
    public const float DefaultGain = 0.55f;

    /// <summary>Below this the mix passes unchanged; above it, it bends smoothly towards 1.</summary>
    public const float LimiterKnee = 0.6f;

    private const int QueueSize = 128;

    /// <summary>A voice taken over fades out over these frames (2 ms) instead of stopping on a click.</summary>
    public const int FadeFrames = Audio.SampleRate / 500;

    private struct Voice
    {
        public float[]? Samples;
        public AudioClip? Clip;
        public double Position;
        public float Step;
        public float Left;
        public float Right;
        public long Started;
        public int FadeLeft;
    }

    private readonly Voice[] _voices;
    private readonly Voice[] _fading;
    private readonly SoundRequest[] _queue = new SoundRequest[QueueSize];
    private int _head;
    private int _tail;
    private long _starts;
    private long _dropped;

    public VoiceMixer(int voices = DefaultVoices, float gain = DefaultGain)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(voices, 1);
        _voices = new Voice[voices];
        _fading = new Voice[voices];
        Gain = gain;
    }

    public float Gain { get; }

    public int VoiceCount => _voices.Length;

    /// <summary>Voices sounding after the last render.</summary>
    public int ActiveVoices { get; private set; }

    /// <summary>Plays refused because the queue was full (the device stopped taking samples).</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>The largest absolute sample of the last render.</summary>
    public float LastPeak { get; private set; }

    /// <summary>Hands a play to the mixing thread. The clip's samples are made here, on the caller's thread.</summary>
    public void Enqueue(in SoundRequest request)
    {
        request.Clip.Load();
        int head = _head;
        int next = (head + 1) % QueueSize;
        if (next == Volatile.Read(ref _tail))
        {
            Interlocked.Increment(ref _dropped);
            return;
        }
        _queue[head] = request;
        Volatile.Write(ref _head, next);
    }

    /// <summary>Writes <c>stereo.Length / 2</c> frames of left and right samples.</summary>
    public void Render(Span<float> stereo)
    {
        TakeQueued();
        stereo.Clear();
        int frames = stereo.Length / 2;
        int active = 0;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Samples == null) continue;
            if (MixVoice(ref voice, stereo, frames)) active++;
            else voice = default;
        }
        ActiveVoices = active;
        for (int v = 0; v < _fading.Length; v++)
        {
            ref var voice = ref _fading[v];
            if (voice.Samples != null && !MixFading(ref voice, stereo, frames)) voice = default;
        }
        float peak = 0f;
        for (int i = 0; i < stereo.Length; i++)
        {
            float s = Limit(stereo[i]);
            stereo[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        LastPeak = peak;
    }

    /// <summary>Unity below the knee; above it a curve that leaves the line at the same slope and
    /// rises ever more slowly towards 1 without reaching it (a rational curve: unlike a hyperbolic
    /// tangent it does not round to 1 in single precision for any sum the pool can make).</summary>
    public static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        const float room = 1f - LimiterKnee;
        float over = (a - LimiterKnee) / room;
        float bent = LimiterKnee + room * over / (1f + over);
        return x < 0 ? -bent : bent;
    }

    /// <summary>Adds one voice into the mix; false once it has played to its end.</summary>
    private static bool MixVoice(ref Voice voice, Span<float> stereo, int frames)
    {
        var samples = voice.Samples!;
        int last = samples.Length - 1;
        double pos = voice.Position;
        float step = voice.Step, left = voice.Left, right = voice.Right;
        for (int f = 0; f < frames; f++)
        {
            int i = (int)pos;
            if (i >= last) return false;
            float t = (float)(pos - i);
            float s = samples[i] + (samples[i + 1] - samples[i]) * t;
            stereo[2 * f] += s * left;
            stereo[2 * f + 1] += s * right;
            pos += step;
        }
        voice.Position = pos;
        return true;
    }

    /// <summary>Adds a voice that was taken over, ramping it down to silence; false once it is silent.</summary>
    private static bool MixFading(ref Voice voice, Span<float> stereo, int frames)
    {
        var samples = voice.Samples!;
        int last = samples.Length - 1;
        double pos = voice.Position;
        for (int f = 0; f < frames; f++)
        {
            int i = (int)pos;
            if (i >= last || voice.FadeLeft <= 0) return false;
            float s = (samples[i] + (samples[i + 1] - samples[i]) * (float)(pos - i)) * (voice.FadeLeft-- / (float)FadeFrames);
            stereo[2 * f] += s * voice.Left;
            stereo[2 * f + 1] += s * voice.Right;
            pos += voice.Step;
        }
        voice.Position = pos;
        return true;
    }

    private void TakeQueued()
    {
        int tail = _tail;
        while (tail != Volatile.Read(ref _head))
        {
            Start(_queue[tail]);
            _queue[tail] = default;
            tail = (tail + 1) % QueueSize;
            Volatile.Write(ref _tail, tail);
        }
    }

    private void Start(in SoundRequest request)
    {
        var clip = request.Clip;
        int free = -1, oldest = -1, oldestOfClip = -1, ofClip = 0;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Samples == null)
            {
                if (free < 0) free = v;
                continue;
            }
            if (oldest < 0 || voice.Started < _voices[oldest].Started) oldest = v;
            if (voice.Clip != clip) continue;
            ofClip++;
            if (oldestOfClip < 0 || voice.Started < _voices[oldestOfClip].Started) oldestOfClip = v;
        }
        int slot = ofClip >= clip.MaxVoices ? oldestOfClip : free >= 0 ? free : oldest;
        // Equal-power pan: the centre is 3 dB down on each side, so a sound keeps its loudness as it moves.
        float angle = (request.Pan + 1f) * MathF.PI / 4f;
        float level = Gain * request.Volume;
        if (_voices[slot].Samples != null)
        {
            _fading[slot] = _voices[slot];
            _fading[slot].FadeLeft = FadeFrames;
        }
        _voices[slot] = new Voice
        {
            Samples = clip.Samples,
            Clip = clip,
            Position = 0,
            Step = request.Pitch,
            Left = level * MathF.Cos(angle) * MathF.Sqrt(2f),
            Right = level * MathF.Sin(angle) * MathF.Sqrt(2f),
            Started = ++_starts,
        };
    }
}
