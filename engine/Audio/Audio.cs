namespace Engine.Audio;

/// <summary>Short sounds. Requests go to <see cref="Backend"/>: the silent recorder unless a
/// window opened a sound device. While <see cref="Muted"/> is set nothing reaches it.</summary>
public static class Audio
{
    public const int SampleRate = 44100;

    private static IAudioBackend s_backend = new SilentAudio();

    public static IAudioBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The player's sound switch: every request is dropped while it is set.</summary>
    public static bool Muted { get; set; }

    public static void Play(AudioClip? clip, float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        if (Muted || clip == null || volume <= 0f) return;
        s_backend.Play(new SoundRequest(clip, Math.Min(volume, 1f), Math.Clamp(pitch, 0.25f, 4f), Math.Clamp(pan, -1f, 1f)));
    }

    /// <summary>Back to a fresh silent recorder, not muted; an open sound device stays, as its
    /// host closes it.</summary>
    internal static void ResetStatics()
    {
        if (s_backend is not RaylibAudio) s_backend = new SilentAudio();
        Muted = false;
    }
}
