/*
 * Feeds a VoiceMixer clips of constant level, so that expected samples can be worked out as volume
 * times level times gain. Enqueue hands over the requests and Render mixes them into an
 * interleaved stereo buffer, with the left sample of frame f at index 2f and the right at 2f + 1.
 * The tests cover which voice gives way when a clip or the pool is full, how it fades, pitch, pan,
 * the limiter and the handover between threads.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class VoiceMixerTests
{
    /// <summary>A clip holding one level throughout, so that a mix is a plain sum of levels.</summary>
    private static AudioClip Level(string name, float level, int frames = 4096, int maxVoices = 4) =>
        new(name, () => Enumerable.Repeat(level, frames).ToArray(), maxVoices);

    private static float[] Render(VoiceMixer mixer, int frames)
    {
        var stereo = new float[frames * 2];
        mixer.Render(stereo);
        return stereo;
    }

    [Fact]
    public void A_burst_of_plays_stays_below_full_scale()
    {
        var mixer = new VoiceMixer();
        // Even clips hold 0.95 and odd ones lie between -0.7125 and 0.7125, so signs are mixed,
        // yet one of each adds up to 3.8, far above full scale.
        var clips = Enumerable.Range(0, 8).Select(i => Level($"c{i}", i % 2 == 0 ? 0.95f : -0.95f + 1.9f * (i / 8f), maxVoices: 8)).ToArray();
        for (int i = 0; i < 100; i++) mixer.Enqueue(new SoundRequest(clips[i % clips.Length], 1f, 1f, 0f));

        var mix = Render(mixer, 512);

        Assert.Equal(mixer.VoiceCount, mixer.ActiveVoices);
        Assert.All(mix, s => Assert.InRange(s, -0.999f, 0.999f));
        Assert.True(mixer.LastPeak > VoiceMixer.LimiterKnee, "so many voices should have reached the limiter");
    }

    [Fact]
    public void A_clip_holds_at_most_its_own_voices_and_a_new_play_takes_over_its_oldest()
    {
        var mixer = new VoiceMixer();
        var clip = Level("steady", 1f, maxVoices: 2);
        mixer.Enqueue(new SoundRequest(clip, 0.2f, 1f, 0f));
        mixer.Enqueue(new SoundRequest(clip, 0.4f, 1f, 0f));
        mixer.Enqueue(new SoundRequest(clip, 0.6f, 1f, 0f));

        // Twice the fade length leaves a stretch in which the replaced voice is silent; the sample
        // checked lies 10 frames into it.
        var mix = Render(mixer, 2 * VoiceMixer.FadeFrames);

        Assert.Equal(2, mixer.ActiveVoices);
        // Once the oldest has faded, the two newest (0.4 and 0.6) remain; the sum sits below the limiter's knee, so it is exact.
        Assert.Equal(VoiceMixer.DefaultGain * 1.0f, mix[2 * (VoiceMixer.FadeFrames + 10)], 1e-4f);
    }

    [Fact]
    public void Plays_past_the_pool_take_over_the_oldest_voice_of_any_clip()
    {
        var mixer = new VoiceMixer(voices: 3);
        mixer.Enqueue(new SoundRequest(Level("a", 1f), 0.5f, 1f, 0f));
        // Rendering here starts a ahead of the others, so it is the oldest when d finds the three
        // voices taken.
        Render(mixer, 16);
        mixer.Enqueue(new SoundRequest(Level("b", 1f), 0.1f, 1f, 0f));
        mixer.Enqueue(new SoundRequest(Level("c", 1f), 0.1f, 1f, 0f));
        mixer.Enqueue(new SoundRequest(Level("d", 1f), 0.1f, 1f, 0f));

        var mix = Render(mixer, 2 * VoiceMixer.FadeFrames);

        Assert.Equal(3, mixer.ActiveVoices);
        // b, c and d at 0.1 add up to 0.3; had a survived in place of one of them, the sum would
        // be 0.7.
        Assert.Equal(VoiceMixer.DefaultGain * 0.3f, mix[2 * (VoiceMixer.FadeFrames + 10)], 1e-4f);
    }

    [Fact]
    public void A_voice_taken_over_fades_out_instead_of_stopping_on_a_click()
    {
        var mixer = new VoiceMixer(voices: 1);
        mixer.Enqueue(new SoundRequest(Level("loud", 1f), 1f, 1f, 0f));
        Render(mixer, 32);
        mixer.Enqueue(new SoundRequest(Level("silent", 0f), 1f, 1f, 0f));

        var mix = Render(mixer, 2 * VoiceMixer.FadeFrames);

        float level = VoiceMixer.DefaultGain;
        Assert.Equal(level, mix[0], 0.02f);
        for (int f = 1; f < VoiceMixer.FadeFrames; f++)
        {
            float step = mix[2 * (f - 1)] - mix[2 * f];
            // An even fade drops by level / FadeFrames a frame. Up to twice that is allowed, so
            // the curve may vary in slope but neither jump nor rise.
            Assert.InRange(step, 0f, 2f * level / VoiceMixer.FadeFrames);
        }
        Assert.Equal(0f, mix[2 * (VoiceMixer.FadeFrames + 5)]);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(2f, false)]
    public void Pitch_sets_the_playback_speed(float pitch, bool stillPlaying)
    {
        var mixer = new VoiceMixer();
        // At pitch 1 the 1000 samples outlast the 600 frames rendered; at pitch 2 they are used up
        // after 500.
        mixer.Enqueue(new SoundRequest(Level("short", 0.5f, frames: 1000), 1f, pitch, 0f));

        Render(mixer, 600);

        Assert.Equal(stillPlaying ? 1 : 0, mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0.70710677f, 0.70710677f)]
    public void Pan_shares_the_voice_between_the_speakers_at_equal_power(float pan, float left, float right)
    {
        var mixer = new VoiceMixer(gain: 0.5f);
        mixer.Enqueue(new SoundRequest(Level("tone", 0.5f), 1f, 1f, pan));

        var mix = Render(mixer, 8);

        // Gain 0.5 times level 0.5, times the root of 2 that keeps a centred voice at full level:
        // 0.7071 * 0.3536 = 0.25 in both speakers, against 0.3536 in one speaker at either end.
        float scale = 0.5f * 0.5f * MathF.Sqrt(2f);
        Assert.Equal(left * scale, mix[4], 1e-4f);
        Assert.Equal(right * scale, mix[5], 1e-4f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.6f)]
    public void The_limiter_leaves_quiet_samples_alone(float x) => Assert.Equal(x, VoiceMixer.Limit(x));

    [Fact]
    public void The_limiter_bends_loud_samples_smoothly_and_never_reaches_full_scale()
    {
        float previous = VoiceMixer.Limit(VoiceMixer.LimiterKnee);
        for (float x = VoiceMixer.LimiterKnee + 0.01f; x < 8f; x += 0.01f)
        {
            float y = VoiceMixer.Limit(x);
            Assert.True(y > previous, $"not rising at {x}");
            // The output may rise by no more than the 0.01 added to the input, plus rounding
            // slack, so there is no jump where the limiter sets in.
            Assert.True(y - previous <= 0.0101f, $"a step at {x}");
            Assert.True(y < 1f);
            Assert.Equal(-y, VoiceMixer.Limit(-x));
            previous = y;
        }
    }

    [Fact]
    public void Plays_handed_over_from_another_thread_all_arrive()
    {
        var mixer = new VoiceMixer(voices: 64);
        // One voice per clip in a pool of 64 leaves no reason to replace any, and at 128 frames a
        // buffer a clip lasts 8192 renders, so the plays should still be active at the end.
        var clips = Enumerable.Range(0, 64).Select(i => Level($"t{i}", 0.01f, frames: 1 << 20, maxVoices: 1)).ToArray();
        // Samples are made beforehand, as Enqueue would otherwise make them on the producer
        // thread.
        foreach (var clip in clips) clip.Load();
        var producer = new Thread(() =>
        {
            foreach (var clip in clips)
            {
                mixer.Enqueue(new SoundRequest(clip, 1f, 1f, 0f));
                Thread.Yield();
            }
        });
        producer.Start();
        var buffer = new float[256];
        while (producer.IsAlive) mixer.Render(buffer);
        producer.Join();
        // Picks up requests queued after the loop's last Render.
        mixer.Render(buffer);

        Assert.Equal(64, mixer.ActiveVoices);
        Assert.Equal(0, mixer.Dropped);
    }
}
