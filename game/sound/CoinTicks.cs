namespace Game.Sound;

/// <summary>Ticks a coin each time a counting-up amount passes another
/// <see cref="GameSounds.CoinsPerTick"/>; a count that starts again from below starts over.</summary>
public sealed class CoinTicks
{
    private int lastStep = -1;

    public void Shown(int value, int total)
    {
        int step = value / GameSounds.CoinsPerTick;
        if (step < lastStep) lastStep = -1;
        if (step == lastStep) return;
        bool first = lastStep < 0;
        lastStep = step;
        if (first && value == 0) return;
        GameSounds.CoinCounted(total <= 0 ? 1f : value / (float)total);
    }
}
