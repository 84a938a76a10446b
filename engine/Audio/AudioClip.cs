namespace Engine.Audio;

/// <summary>A mono sound at <see cref="Audio.SampleRate"/> samples a second, made by code. Its
/// samples are made the first time an output needs them, so a run that only records requests
/// (headless) never pays for them.</summary>
public sealed class AudioClip
{
    private readonly Func<float[]> _make;
    private float[]? _samples;

    /// <param name="maxVoices">How many copies of this clip may sound at once; a further play
    /// takes over the oldest of them.</param>
    public AudioClip(string name, Func<float[]> make, int maxVoices = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        Name = name;
        _make = make;
        MaxVoices = maxVoices;
    }

    public string Name { get; }

    public int MaxVoices { get; }

    public bool IsLoaded => _samples != null;

    /// <summary>The samples, made on first use.</summary>
    public float[] Samples => _samples ??= _make();

    public float Seconds => Samples.Length / (float)Audio.SampleRate;

    /// <summary>Makes the samples now (at load time, so the first play does not).</summary>
    public void Load() => _ = Samples;

    public override string ToString() => Name;
}

/// <summary>One play of a clip: loudness (0 to 1), playback speed (1 is as made) and place
/// between the left (-1) and right (1) speaker.</summary>
public readonly record struct SoundRequest(AudioClip Clip, float Volume, float Pitch, float Pan);
