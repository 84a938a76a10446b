namespace Engine.Audio;

/// <summary>Small building blocks for sounds made in code: tones with a sliding pitch, noise,
/// envelopes and one-pole filters, all on mono buffers at <see cref="Audio.SampleRate"/>.</summary>
public static class Synth
{
    public static float[] Buffer(float seconds) => new float[Math.Max(2, (int)(seconds * Audio.SampleRate))];

    /// <summary>Adds a sine from <paramref name="start"/> seconds on, its pitch gliding exponentially
    /// from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="length"/>
    /// seconds, with a short attack and an exponential decay of <paramref name="decay"/> seconds.</summary>
    public static void Tone(float[] buffer, float start, float length, float from, float to, float amplitude, float decay, float attack = 0.002f)
    {
        int first = (int)(start * Audio.SampleRate);
        int count = Math.Min(buffer.Length - first, (int)(length * Audio.SampleRate));
        double phase = 0;
        double freq = from;
        // The glide is exponential: the same ratio from each sample to the next.
        double glide = count <= 1 ? 1.0 : Math.Pow(to / (double)from, 1.0 / (count - 1));
        for (int i = 0; i < count; i++)
        {
            phase += 2 * Math.PI * freq / Audio.SampleRate;
            freq *= glide;
            buffer[first + i] += amplitude * Envelope(i / (float)Audio.SampleRate, attack, decay) * EndFade(i, count) * (float)Math.Sin(phase);
        }
    }

    /// <summary>Adds white noise shaped by the same envelope; the seed makes it repeat.</summary>
    public static void Noise(float[] buffer, float start, float length, float amplitude, float decay, int seed, float attack = 0.001f)
    {
        int first = (int)(start * Audio.SampleRate);
        int count = Math.Min(buffer.Length - first, (int)(length * Audio.SampleRate));
        uint state = (uint)seed * 2654435761u + 1u;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            buffer[first + i] += amplitude * Envelope(i / (float)Audio.SampleRate, attack, decay) * EndFade(i, count) * white;
        }
    }

    /// <summary>A one-pole low-pass over the whole buffer.</summary>
    public static void LowPass(float[] buffer, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Audio.SampleRate);
        float y = 0;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = y += a * (buffer[i] - y);
    }

    /// <summary>A one-pole high-pass over the whole buffer.</summary>
    public static void HighPass(float[] buffer, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Audio.SampleRate);
        float low = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }
    }

    /// <summary>Scales the buffer so that its largest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return buffer;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return buffer;
    }

    private static float Envelope(float t, float attack, float decay) =>
        (attack > 0 && t < attack ? t / attack : 1f) * (decay > 0 ? MathF.Exp(-t / decay) : 1f);

    /// <summary>The last 3 ms go to zero, so no part ends on a click.</summary>
    private static float EndFade(int i, int count)
    {
        const int fade = Audio.SampleRate * 3 / 1000;
        int left = count - 1 - i;
        return left >= fade ? 1f : left / (float)fade;
    }
}
