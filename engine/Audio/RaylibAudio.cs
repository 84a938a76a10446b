using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>Sound through the window's audio device: one float stereo stream whose buffers the
/// device's own thread fills from a <see cref="VoiceMixer"/>. Opened only by the window; where
/// no device opens (a machine without sound, a virtual display) the game stays silent.</summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    // The device thread reaches the mixer through this: the stream's callback is a plain function.
    private static VoiceMixer? s_mixer;

    private readonly VoiceMixer _mixer;
    private readonly IAudioBackend _previous;
    private AudioStream _stream;
    private bool _open;

    private RaylibAudio(VoiceMixer mixer, AudioStream stream, IAudioBackend previous)
    {
        _mixer = mixer;
        _stream = stream;
        _previous = previous;
        _open = true;
    }

    public bool Audible => true;

    public void Play(in SoundRequest request) => _mixer.Enqueue(request);

    /// <summary>Opens the default sound device and makes it <see cref="Audio.Backend"/>; null, with
    /// one line in the log, when there is none (the silent backend stays).</summary>
    public static RaylibAudio? Open()
    {
        if (s_mixer != null) throw new InvalidOperationException("The sound device is already open.");
        QuietAlsa();
        // The library's own warning would add a second line for the same fact.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            AppLog.Log("Audio: no sound device could be opened; the game runs silently.");
            return null;
        }
        var mixer = new VoiceMixer();
        var stream = Raylib.LoadAudioStream(Audio.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            AppLog.Log("Audio: the sound device took no stream; the game runs silently.");
            return null;
        }
        s_mixer = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        var audio = new RaylibAudio(mixer, stream, Audio.Backend);
        Audio.Backend = audio;
        return audio;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (s_mixer is { } mixer) mixer.Render(output);
            else output.Clear();
        }
        catch (Exception ex)
        {
            // Nothing may escape into the device's thread; a fault here costs a buffer of silence.
            output.Clear();
            AppLog.Exception(ex);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        s_mixer = null;
        if (Audio.Backend == this) Audio.Backend = _previous;
    }

    /// <summary>Where ALSA has no device it prints a page of errors of its own before the open
    /// fails; a handler that drops them keeps standard error readable. A system without ALSA
    /// has nothing to quiet.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&DropAlsaMessage);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void DropAlsaMessage(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(IntPtr handler);
}
