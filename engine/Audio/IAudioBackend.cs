namespace Engine.Audio;

/// <summary>Where sound requests go: a sound device, or a recorder where there is none.</summary>
public interface IAudioBackend
{
    /// <summary>Whether requests become sound; clips are made only for a backend that plays them.</summary>
    bool Audible { get; }

    void Play(in SoundRequest request);
}
