/*
 * Drives ScrapeGrains with simulated 60 Hz trowel movement and checks the scrape sounds it asks
 * for. Sweep feeds the movement in, the installed SoundRecorder collects the requests, and each
 * test reads count, volume or pitch from them. The recorder gathers across sweeps, so a test with
 * several sweeps clears it in between.
 */
using Engine.Audio;
using Game.Crafting;
using Game.Sound;

namespace Game.Tests.Sound;

[Collection("Static state")]
public sealed class ScrapeGrainsTests : IDisposable
{
    private readonly SoundRecorder sounds = SoundRecorder.Install();

    public void Dispose() => Statics.ResetAll();

    private List<SoundRequest> Sweep(float speed, float seconds)
    {
        var grains = new ScrapeGrains(TrowelTool.Speed);
        const float step = 1f / 60f;
        // The small margin stops rounding in the summed steps from adding an extra frame.
        for (float t = 0; t < seconds - 1e-4f; t += step) grains.Moved(speed * step, step);
        return sounds.Of(GameSounds.Scrape);
    }

    [Fact]
    public void The_scrape_keeps_pace_with_the_trowels_travel()
    {
        // 2.5 units a second for 1.2 s: 3 units of travel, a grain at the start and one every 0.12 units.
        var grains = Sweep(TrowelTool.Speed, 1.2f);
        // 3 / 0.12 gives 25 grains plus the starting one; rounding may cost the last.
        Assert.InRange(grains.Count, 25, 26);
    }

    [Fact]
    public void A_slower_trowel_scrapes_softer_and_lower_and_a_still_one_not_at_all()
    {
        SoundRequest FirstGrain(float speed)
        {
            sounds.Requests.Clear();
            return Sweep(speed, 0.5f)[0];
        }
        var slow = FirstGrain(TrowelTool.Speed / 2f);
        var full = FirstGrain(TrowelTool.Speed);
        var fast = FirstGrain(TrowelTool.Speed * 1.5f);

        Assert.True(slow.Volume < full.Volume);
        Assert.True(slow.Pitch + 0.1f < fast.Pitch);
        sounds.Requests.Clear();
        Assert.Empty(Sweep(0f, 1f));
    }
}
