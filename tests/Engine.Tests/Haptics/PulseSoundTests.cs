/*
 * Checks how a pulse is heard when the backend has no motor: the calls go through Haptics, and
 * SilentAudio records which clips were played. A second test estimates the pitch of the clips from
 * their samples.
 */
namespace Engine.Tests.Haptics;

using Engine.Audio;
using Engine.Haptics;

[Collection("Static state")]
public class PulseSoundTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_motor_a_pulse_is_a_short_low_sound_unless_sound_is_off(bool muted)
    {
        var recorder = new DesktopHaptics();
        var sound = new SilentAudio();
        var previous = Haptics.Backend;
        // The reset comes before the audio settings so that it cannot undo them.
        Statics.ResetAll();
        Audio.Backend = sound;
        Audio.Muted = muted;
        try
        {
            Haptics.Backend = recorder;
            Haptics.MediumImpact();
            Haptics.LightImpact();

            Assert.Equal(2, recorder.TotalCount);
            if (muted)
            {
                Assert.Equal(0, sound.Count);
                // The finally block still runs on this early return.
                return;
            }
            Assert.Equal(new[] { PulseSounds.Medium, PulseSounds.Light }, sound.Recent.Select(r => r.Clip));
            Assert.True(PulseSounds.Medium.Seconds < 0.15f);
        }
        finally
        {
            Haptics.Backend = previous;
            Statics.ResetAll();
        }
    }

    [Fact]
    public void The_pulse_sounds_are_low()
    {
        foreach (var clip in new[] { PulseSounds.Light, PulseSounds.Medium })
        {
            var s = clip.Samples;
            int crossings = 0;
            for (int i = 1; i < s.Length; i++)
                if (s[i - 1] < 0f != s[i] < 0f) crossings++;
            // A wave crosses zero twice per cycle, so 12 crossings in 0.1 seconds would be 60
            // hertz.
            float hertz = crossings / 2f / clip.Seconds;
            Assert.InRange(hertz, 30f, 150f);
        }
    }
}
