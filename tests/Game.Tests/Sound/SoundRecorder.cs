using Engine.Audio;
using Engine.Haptics;
using Game.Crafting;
using Game.Data;

namespace Game.Tests.Sound;

/// <summary>An audio backend that keeps every request with the stage being played when it came.</summary>
internal sealed class SoundRecorder : IAudioBackend
{
    public readonly List<(CraftTableState Stage, SoundRequest Request)> Requests = new();

    public bool Audible => false;

    public void Play(in SoundRequest request) => Requests.Add((InputController.CurrentState, request));

    public List<SoundRequest> Of(AudioClip clip, CraftTableState? stage = null) =>
        Requests.Where(r => r.Request.Clip == clip && (stage == null || r.Stage == stage)).Select(r => r.Request).ToList();

    public HashSet<AudioClip> ClipsIn(CraftTableState stage) => Requests.Where(r => r.Stage == stage).Select(r => r.Request.Clip).ToHashSet();

    /// <summary>Makes this the backend and installs the desktop pulse recorder, fresh and unmuted.</summary>
    public static SoundRecorder Install()
    {
        var recorder = new SoundRecorder();
        Audio.Muted = false;
        Audio.Backend = recorder;
        Haptics.Backend = new DesktopHaptics();
        return recorder;
    }
}
