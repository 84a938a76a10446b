namespace Engine.Animation;

/// <summary>A named state of an animator layer: a clip played at a speed, optionally moving on
/// to another state when a clip that does not loop has run to its end.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, int layer)
    {
        Name = name;
        Clip = clip;
        Layer = layer;
    }

    public string Name { get; }

    /// <summary>Null for an empty state that holds the pose it finds.</summary>
    public AnimationClip? Clip { get; }

    public int Layer { get; }

    public float Speed { get; set; } = 1f;

    /// <summary>The state played when this one's clip ends (only for clips that do not loop).</summary>
    public string? Next { get; set; }

    /// <summary>Seconds of one run of the state at its speed.</summary>
    public float Length => Clip == null || Speed == 0f ? 0f : Clip.Length / MathF.Abs(Speed);

    public bool Loop => Clip?.Loop ?? false;
}

/// <summary>What a layer is playing: the state, how long it runs and how far it is.</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
