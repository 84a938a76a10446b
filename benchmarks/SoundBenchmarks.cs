using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
using Engine.Haptics;
using Engine.Hosting;
using Engine.Platform;
using Game.Crafting;
using Game.Data;
using Game.Sound;

namespace Benchmarks;

/// <summary>`sound`: the filling frame of `fill` (150 bubbles in use, the probes and the gun every
/// frame) with the sounds of a filler drop asked for in every frame, the most a fill frame asks
/// for, and a stand-in for the sound device mixing one frame of audio on the frame's own thread
/// (a real device mixes on its own thread, so this is the worst case). The sound switch is
/// flipped between blocks of frames, so that both settings share the same scene, warm-up and
/// machine load; the last line gives the difference.</summary>
internal static class SoundBenchmarks
{
    private const int Blocks = 10;

    public static bool TryRun(string[] args)
    {
        if (args[0] != "sound") return false;
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 20_000;
        var device = new MixingDevice();
        var (setup, host) = GameBenchmarks.FillFrame();
        setup();
        host.SettleBudget = TimeSpan.Zero;
        AppLog.EchoToStandardError = false;
        Audio.Backend = device;
        Haptics.Backend = new DesktopHaptics();
        GameSounds.LoadAll();
        new SceneObject("DropSounds").AddComponent<DropSounds>();
        new SceneObject("SoundDevice").AddComponent<DeviceThread>().Device = device;
        var manager = GameManager.Instance!;
        for (int i = 0; i < 2000; i++)
        {
            manager.IsSoundActive = i % 2 == 0;
            host.Frame();
        }

        int block = Math.Max(1, frames / Blocks);
        var on = new Figures(block * Blocks);
        var off = new Figures(block * Blocks);
        int voices = 0;
        for (int b = 0; b < 2 * Blocks; b++)
        {
            bool soundOn = b % 2 == 1;
            // The switch as the player flips it: the game manager mutes every sound while it is off.
            manager.IsSoundActive = soundOn;
            (soundOn ? on : off).Run(host, block);
            if (soundOn) voices = Math.Max(voices, device.Mixer.ActiveVoices);
        }
        on.Print("sound on");
        off.Print("sound off");
        System.Console.WriteLine(
            $"sound: a fill frame with sound on costs {on.Median - off.Median:+0.00;-0.00} us median and {on.Mean - off.Mean:+0.00;-0.00} us mean " +
            $"more than with sound off (target at most +100 us), and allocates {on.BytesPerFrame - off.BytesPerFrame:+0.0;-0.0} bytes/frame more; " +
            $"up to {voices} voices sounding, mix peak {device.Mixer.LastPeak:F2}");
        return true;
    }

    /// <summary>Frame times and bytes allocated on the frame's thread, over several blocks.</summary>
    private sealed class Figures(int capacity)
    {
        private readonly double[] times = new double[capacity];
        private int count;
        private long bytes;

        public double Median => Sorted()[count / 2];

        public double Mean => times.Take(count).Average();

        public double BytesPerFrame => (double)bytes / count;

        public void Run(HeadlessHost host, int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Frame();
                times[count++] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            }
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void Print(string name)
        {
            var sorted = Sorted();
            System.Console.WriteLine(
                $"{name}: {count} frames, median {sorted[count / 2]:F2} us, p99 {sorted[(int)(count * 0.99)]:F2} us, " +
                $"mean {Mean:F2} us, allocated {BytesPerFrame:F1} bytes/frame");
        }

        private double[] Sorted()
        {
            var sorted = times.Take(count).ToArray();
            Array.Sort(sorted);
            return sorted;
        }
    }

    /// <summary>The sounds one filler drop asks for, every frame: the pop and the pulse it comes with.</summary>
    private sealed class DropSounds : Behaviour
    {
        private int drops;

        protected override void Update()
        {
            drops++;
            GameSounds.FillerDrop(inside: drops % 3 != 0, progress: drops % 100 / 100f);
            GameHaptics.Medium();
        }
    }

    /// <summary>A sound device without the hardware: the mixer a window uses, fed the same way.</summary>
    private sealed class MixingDevice : IAudioBackend
    {
        public readonly VoiceMixer Mixer = new();

        public bool Audible => true;

        public void Play(in SoundRequest request) => Mixer.Enqueue(request);
    }

    /// <summary>Mixes one frame's worth of audio (at 60 frames a second) every frame.</summary>
    private sealed class DeviceThread : Behaviour
    {
        private readonly float[] buffer = new float[2 * Audio.SampleRate / 60];
        public MixingDevice Device = null!;

        protected override void LateUpdate() => Device.Mixer.Render(buffer);
    }
}
