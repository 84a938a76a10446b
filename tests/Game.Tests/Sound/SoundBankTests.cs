using Engine.Audio;
using Engine.Haptics;
using Game.Sound;

namespace Game.Tests.Sound;

public sealed class SoundBankTests
{
    public static TheoryData<string> Clips => new(GameSounds.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_is_short_clean_and_ends_without_a_click(string name)
    {
        var clip = GameSounds.All.Single(c => c.Name == name);
        var s = clip.Samples;

        Assert.InRange(clip.Seconds, 0.03f, 1.2f);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 0.9001f);
        // The first and last milliseconds are near silence, so no sound starts or stops on a click.
        int ms = Audio.SampleRate / 1000;
        Assert.True(MathF.Abs(s[0]) < 0.05f, "starts on a click");
        Assert.True(s.TakeLast(ms).Max(MathF.Abs) < 0.05f * peak + 0.01f, "ends on a click");
    }

    [Fact]
    public void A_fast_fill_through_the_mixer_never_clips()
    {
        var mixer = new VoiceMixer();
        var buffer = new float[2 * Audio.SampleRate / 60];
        float peak = 0f;
        // Five seconds of a drop, its pulse and a chip every frame, with a crack every few frames.
        for (int frame = 0; frame < 300; frame++)
        {
            mixer.Enqueue(new SoundRequest(GameSounds.Drop, 0.7f, 0.85f + frame / 300f * 0.45f, 0.3f));
            mixer.Enqueue(new SoundRequest(PulseSounds.Medium, PulseSounds.Volume, 1f, 0f));
            mixer.Enqueue(new SoundRequest(GameSounds.ChipTick, 0.55f, 1f, -0.3f));
            if (frame % 4 == 0) mixer.Enqueue(new SoundRequest(GameSounds.Break, 0.9f, 0.8f, 0f));
            mixer.Render(buffer);
            peak = MathF.Max(peak, mixer.LastPeak);
        }
        Assert.InRange(peak, 0.2f, 0.999f);
    }
}
