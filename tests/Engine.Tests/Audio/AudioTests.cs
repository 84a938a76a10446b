/*
 * Checks the path of a sound from Audio.Play to a backend, with SilentAudio as the recorder of
 * requests. The constructor resets the process-wide statics and then installs the recorder, and
 * Dispose resets them again so that nothing leaks into later tests. Clip() builds clips whose
 * sample factory counts its calls in made, which tells a test whether samples were produced.
 */
namespace Engine.Tests.Audio;

using Engine.Audio;
using Engine.Haptics;
using Engine.Platform;

[Collection("Static state")]
public sealed class AudioTests : IDisposable
{
    private readonly SilentAudio recorder = new();
    private int made;

    public AudioTests()
    {
        Statics.ResetAll();
        Audio.Backend = recorder;
    }

    public void Dispose() => Statics.ResetAll();

    private AudioClip Clip(string name) => new(name, () =>
    {
        made++;
        return new float[100];
    });

    [Fact]
    public void Requests_reach_the_backend_with_their_settings_in_range()
    {
        var pop = Clip("pop");
        // Volume 3, pitch 9 and pan -4 lie outside their ranges and arrive clamped to 1, 4 and -1.
        Audio.Play(pop, 3f, 9f, -4f);

        var request = Assert.Single(recorder.Recent);
        Assert.Same(pop, request.Clip);
        Assert.Equal(1f, request.Volume);
        Assert.Equal(4f, request.Pitch);
        Assert.Equal(-1f, request.Pan);
    }

    [Fact]
    public void Muted_nothing_reaches_the_backend()
    {
        Audio.Muted = true;
        Audio.Play(Clip("pop"));
        Audio.Play(PulseSounds.Medium);

        Assert.Equal(0, recorder.Count);
    }

    [Fact]
    public void The_silent_backend_never_makes_samples_and_keeps_the_newest_requests()
    {
        var pop = Clip("pop");
        var tick = Clip("tick");
        // Even i plays pop and odd i plays tick, so expecting tick as the newest relies on
        // Capacity being even.
        for (int i = 0; i < SilentAudio.Capacity + 10; i++) Audio.Play(i % 2 == 0 ? pop : tick);

        Assert.Equal(0, made);
        Assert.False(pop.IsLoaded);
        // Count goes on past the buffer size, while Recent holds on to the last Capacity requests.
        Assert.Equal(SilentAudio.Capacity + 10, recorder.Count);
        Assert.Equal(SilentAudio.Capacity, recorder.Recent.Count);
        Assert.Same(tick, recorder.Recent[^1].Clip);
    }

    [Fact]
    public void A_mixer_makes_a_clip_once_when_it_is_first_played()
    {
        var mixer = new VoiceMixer();
        var pop = Clip("pop");
        mixer.Enqueue(new SoundRequest(pop, 1f, 1f, 0f));
        mixer.Enqueue(new SoundRequest(pop, 1f, 1f, 0f));

        // Nothing has been rendered yet, so the samples were made during Enqueue, and the second
        // play reused them.
        Assert.Equal(1, made);
    }

    [Fact]
    public void Without_a_device_the_game_stays_silent_with_one_line_in_the_log()
    {
        var logged = new List<(string Message, LogType Type)>();
        void Listen(string message, string trace, LogType type) => logged.Add((message, type));
        AppLog.MessageLogged += Listen;
        try
        {
            using var device = RaylibAudio.Open();
            if (device != null)
            {
                // A machine with a sound device: it took over and gives the recorder back when closed.
                Assert.Same(device, Audio.Backend);
                Assert.True(Audio.Backend.Audible);
                // The using closes the device once more on return, so Dispose has to bear a second
                // call.
                device.Dispose();
                Assert.Same(recorder, Audio.Backend);
                return;
            }
            Assert.Same(recorder, Audio.Backend);
            var line = Assert.Single(logged);
            Assert.Equal(LogType.Log, line.Type);
            Assert.Contains("no sound device", line.Message);
            Audio.Play(Clip("pop"));
            Assert.Equal(1, recorder.Count);
        }
        finally
        {
            AppLog.MessageLogged -= Listen;
        }
    }
}
