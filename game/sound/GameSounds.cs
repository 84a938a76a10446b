namespace Game.Sound;

/// <summary>The game's sounds and what each action plays. Every clip is synthesised by the game
/// (see <see cref="SoundRecipes"/>); <see cref="LoadAll"/> makes them when the scene loads with
/// a sound device, and nothing is made where there is none. The loudness of each action is set
/// here; the mixer's voice limits and limiter keep bursts clean.</summary>
public static class GameSounds
{
    public static readonly AudioClip Drop = new("Drop", SoundRecipes.Drop, maxVoices: 4);
    public static readonly AudioClip Scrape = new("Scrape", SoundRecipes.Scrape, maxVoices: 3);
    public static readonly AudioClip HammerHit = new("HammerHit", SoundRecipes.HammerHit, maxVoices: 2);
    public static readonly AudioClip Break = new("Break", SoundRecipes.Break, maxVoices: 3);
    public static readonly AudioClip ChipTick = new("ChipTick", SoundRecipes.ChipTick, maxVoices: 4);
    public static readonly AudioClip Squish = new("Squish", SoundRecipes.Squish, maxVoices: 2);
    public static readonly AudioClip Click = new("Click", SoundRecipes.Click, maxVoices: 2);
    public static readonly AudioClip Coin = new("Coin", SoundRecipes.Coin, maxVoices: 3);
    public static readonly AudioClip Fanfare = new("Fanfare", SoundRecipes.Fanfare, maxVoices: 1);
    public static readonly AudioClip LotteryTick = new("LotteryTick", SoundRecipes.LotteryTick, maxVoices: 2);
    public static readonly AudioClip AdOpen = new("AdOpen", () => SoundRecipes.Whoosh(rising: true), maxVoices: 1);
    public static readonly AudioClip AdClose = new("AdClose", () => SoundRecipes.Whoosh(rising: false), maxVoices: 1);

    public static readonly IReadOnlyList<AudioClip> All = new[]
    {
        Drop, Scrape, HammerHit, Break, ChipTick, Squish, Click, Coin, Fanfare, LotteryTick, AdOpen, AdClose,
        PulseSounds.Light, PulseSounds.Medium,
    };

    /// <summary>Coins counted up on the result screen: one tick for every this many.</summary>
    public const int CoinsPerTick = 50;

    // Its own randomness: the small variations of a sound must not move the game's seeded draws.
    private static readonly System.Random variation = new(17);

    /// <summary>Makes every clip now, when the sound is heard at all.</summary>
    public static void LoadAll()
    {
        if (!Audio.Backend.Audible) return;
        foreach (var clip in All) clip.Load();
    }

    /// <summary>A filler drop: inside the mould its pitch climbs as the mould fills
    /// (<paramref name="progress"/> 0 to 1); a drop beside it sounds lower and softer.</summary>
    public static void FillerDrop(bool inside, float progress)
    {
        float jitter = Jitter(0.05f);
        if (inside) Audio.Play(Drop, 0.7f, 0.85f + 0.45f * Math.Clamp(progress, 0f, 1f) + jitter, Jitter(0.3f));
        else Audio.Play(Drop, 0.45f, 0.7f + jitter, Jitter(0.3f));
    }

    /// <summary>One scrape grain at the trowel's speed in world units a second: louder and
    /// brighter as it goes faster.</summary>
    public static void TrowelScrape(float speed, float fullSpeed)
    {
        float k = fullSpeed <= 0f ? 0f : Math.Clamp(speed / fullSpeed, 0f, 1.5f);
        if (k <= 0f) return;
        Audio.Play(Scrape, 0.25f + 0.3f * Math.Min(k, 1f), 0.8f + 0.25f * k + Jitter(0.06f));
    }

    public static void HammerImpact() => Audio.Play(HammerHit, 0.85f, 1f + Jitter(0.05f));

    /// <summary>A piece of the mould breaks; the whole mould splitting sounds fuller and lower.</summary>
    public static void PieceBreak(bool wholeMould = false) =>
        Audio.Play(Break, wholeMould ? 0.9f : 0.65f, (wholeMould ? 0.8f : 1f) + Jitter(0.08f), Jitter(0.25f));

    public static void Chip() => Audio.Play(ChipTick, 0.55f, 1f + Jitter(0.12f), Jitter(0.3f));

    public static void SpongeSquish() => Audio.Play(Squish, 0.6f, 1f + Jitter(0.08f));

    public static void ButtonPress() => Audio.Play(Click, 0.5f);

    /// <summary>A coin of the count-up; the pitch rises as the count nears its total.</summary>
    public static void CoinCounted(float share) => Audio.Play(Coin, 0.4f, 1f + 0.35f * Math.Clamp(share, 0f, 1f));

    public static void Reward() => Audio.Play(Fanfare, 0.7f);

    /// <summary>A flash of the lottery; <paramref name="step"/> counts the flashes so the blips
    /// step down as the highlight slows, and the landing on the winner sounds highest.</summary>
    public static void Lottery(int step, bool landing = false) =>
        Audio.Play(LotteryTick, landing ? 0.6f : 0.45f, landing ? 1.5f : 1.15f - 0.02f * step);

    public static void AdOpened() => Audio.Play(AdOpen, 0.45f);

    public static void AdClosed() => Audio.Play(AdClose, 0.45f);

    private static float Jitter(float amount) => ((float)variation.NextDouble() * 2f - 1f) * amount;
}
