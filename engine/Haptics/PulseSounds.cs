using Engine.Audio;

namespace Engine.Haptics;

/// <summary>What a vibration pulse sounds like where there is no motor: a short, low, soft
/// thump, felt more than heard, the medium one deeper and longer than the light one.</summary>
public static class PulseSounds
{
    /// <summary>Quiet, so that it sits under the sounds of the action it comes with.</summary>
    public const float Volume = 0.5f;

    public static readonly AudioClip Light = new("PulseLight", () => Thump(0.05f, 110f, 70f), maxVoices: 2);

    public static readonly AudioClip Medium = new("PulseMedium", () => Thump(0.08f, 85f, 50f), maxVoices: 2);

    private static float[] Thump(float seconds, float from, float to)
    {
        var b = Synth.Buffer(seconds);
        Synth.Tone(b, 0f, seconds, from, to, 1f, seconds / 3f, attack: 0.003f);
        return Synth.Normalize(b, 0.9f);
    }
}
