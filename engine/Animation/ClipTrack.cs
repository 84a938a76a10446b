using Engine.Core;

namespace Engine.Animation;

/// <summary>One animated property of one object of a clip.</summary>
internal abstract class ClipTrack(string path)
{
    public string Path { get; } = path;

    public abstract float Length { get; }

    public abstract void Apply(SceneObject target, float time);
}
