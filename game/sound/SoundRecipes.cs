namespace Game.Sound;

/// <summary>How each of the game's sounds is made: short synthesised clips, mono, normalised
/// to the same peak so that the volumes in <see cref="GameSounds"/> alone set the balance.</summary>
internal static class SoundRecipes
{
    private const float Peak = 0.9f;

    /// <summary>A round wet pop: a sine falling fast in pitch with a tiny click on top.</summary>
    public static float[] Drop()
    {
        var b = Synth.Buffer(0.09f);
        Synth.Tone(b, 0f, 0.09f, 880f, 300f, 1f, 0.022f, attack: 0.0015f);
        Synth.Tone(b, 0f, 0.05f, 1760f, 700f, 0.25f, 0.01f);
        Synth.Noise(b, 0f, 0.006f, 0.2f, 0.002f, seed: 11);
        return Synth.Normalize(b, Peak);
    }

    /// <summary>One grain of the trowel's scrape: band-limited noise that swells and fades; many
    /// overlapping grains make the sweep.</summary>
    public static float[] Scrape()
    {
        var b = Synth.Buffer(0.1f);
        Synth.Noise(b, 0f, 0.1f, 1f, 0.045f, seed: 23, attack: 0.02f);
        Synth.LowPass(b, 2600f);
        Synth.HighPass(b, 500f);
        return Synth.Normalize(b, Peak);
    }

    /// <summary>The hammer landing on the mould: a low thud under a dry knock.</summary>
    public static float[] HammerHit()
    {
        var b = Synth.Buffer(0.22f);
        Synth.Tone(b, 0f, 0.22f, 170f, 55f, 1f, 0.06f, attack: 0.001f);
        var knock = Synth.Buffer(0.22f);
        Synth.Noise(knock, 0f, 0.03f, 0.8f, 0.008f, seed: 37);
        Synth.LowPass(knock, 3500f);
        for (int i = 0; i < b.Length; i++) b[i] += knock[i];
        return Synth.Normalize(b, Peak);
    }

    /// <summary>A piece of the mould cracking apart: a bright crack, crumbs after it, a low body.</summary>
    public static float[] Break()
    {
        var b = Synth.Buffer(0.32f);
        Synth.Noise(b, 0f, 0.32f, 1f, 0.05f, seed: 41);
        var random = new System.Random(5);
        for (int i = 0; i < 7; i++)
            Synth.Noise(b, 0.03f + 0.035f * i + (float)random.NextDouble() * 0.02f, 0.012f, 0.55f - 0.06f * i, 0.004f, seed: 50 + i);
        Synth.HighPass(b, 350f);
        Synth.Tone(b, 0f, 0.2f, 130f, 60f, 0.5f, 0.05f);
        return Synth.Normalize(b, Peak);
    }

    /// <summary>A chip flicked off the piece: a short bright tick.</summary>
    public static float[] ChipTick()
    {
        var b = Synth.Buffer(0.04f);
        Synth.Tone(b, 0f, 0.04f, 2600f, 1900f, 1f, 0.007f, attack: 0.0005f);
        Synth.Noise(b, 0f, 0.006f, 0.5f, 0.0015f, seed: 61);
        Synth.HighPass(b, 1500f);
        return Synth.Normalize(b, Peak);
    }

    /// <summary>The sponge pressed on the piece: soft, dull, wet noise that swells and sighs away.</summary>
    public static float[] Squish()
    {
        var b = Synth.Buffer(0.26f);
        Synth.Noise(b, 0f, 0.26f, 1f, 0.09f, seed: 71, attack: 0.04f);
        Synth.LowPass(b, 900f);
        Synth.LowPass(b, 1400f);
        Synth.Tone(b, 0.02f, 0.2f, 210f, 120f, 0.25f, 0.07f, attack: 0.03f);
        return Synth.Normalize(b, Peak);
    }

    /// <summary>A button: a soft, short wooden click.</summary>
    public static float[] Click()
    {
        var b = Synth.Buffer(0.05f);
        Synth.Tone(b, 0f, 0.05f, 1250f, 800f, 1f, 0.009f, attack: 0.0008f);
        Synth.Tone(b, 0f, 0.05f, 420f, 300f, 0.4f, 0.012f, attack: 0.0008f);
        return Synth.Normalize(b, Peak);
    }

    /// <summary>A coin: two bell partials that ring briefly.</summary>
    public static float[] Coin()
    {
        var b = Synth.Buffer(0.16f);
        Synth.Tone(b, 0f, 0.16f, 1976f, 1976f, 1f, 0.05f, attack: 0.001f);
        Synth.Tone(b, 0f, 0.16f, 2637f, 2637f, 0.6f, 0.035f, attack: 0.001f);
        Synth.Tone(b, 0f, 0.16f, 5274f, 5274f, 0.15f, 0.015f, attack: 0.001f);
        return Synth.Normalize(b, Peak);
    }

    /// <summary>The reward: a rising major arpeggio ending on a held, shimmering chord.</summary>
    public static float[] Fanfare()
    {
        var b = Synth.Buffer(1.1f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int i = 0; i < notes.Length; i++)
        {
            float start = 0.09f * i;
            bool last = i == notes.Length - 1;
            float decay = last ? 0.35f : 0.16f;
            float length = 1.1f - start;
            Synth.Tone(b, start, length, notes[i], notes[i], 1f, decay, attack: 0.004f);
            Synth.Tone(b, start, length, notes[i] * 2f, notes[i] * 2f, 0.3f, decay * 0.6f, attack: 0.004f);
            Synth.Tone(b, start, length, notes[i] * 3f, notes[i] * 3f, 0.1f, decay * 0.4f, attack: 0.004f);
        }
        Synth.Tone(b, 0.27f, 0.83f, 1318.5f, 1318.5f, 0.4f, 0.3f, attack: 0.01f);
        Synth.Tone(b, 0.27f, 0.83f, 1568f, 1568f, 0.35f, 0.3f, attack: 0.01f);
        return Synth.Normalize(b, Peak);
    }

    /// <summary>One flash of the shop's lottery: a short blip.</summary>
    public static float[] LotteryTick()
    {
        var b = Synth.Buffer(0.05f);
        Synth.Tone(b, 0f, 0.05f, 1480f, 1400f, 1f, 0.014f, attack: 0.001f);
        Synth.Tone(b, 0f, 0.05f, 2960f, 2800f, 0.2f, 0.008f, attack: 0.001f);
        return Synth.Normalize(b, Peak);
    }

    /// <summary>A full-screen ad coming up (rising) or going (falling): an airy sweep.</summary>
    public static float[] Whoosh(bool rising)
    {
        var b = Synth.Buffer(0.32f);
        Synth.Noise(b, 0f, 0.32f, 0.6f, 0f, seed: rising ? 81 : 83, attack: 0.12f);
        Synth.LowPass(b, 1800f);
        Synth.Tone(b, 0f, 0.32f, rising ? 320f : 880f, rising ? 880f : 320f, 0.5f, 0.16f, attack: 0.06f);
        // The noise has no decay of its own: fade it out over the last third.
        int fadeFrom = b.Length * 2 / 3;
        for (int i = fadeFrom; i < b.Length; i++) b[i] *= 1f - (i - fadeFrom) / (float)(b.Length - fadeFrom);
        return Synth.Normalize(b, Peak);
    }
}
