/*
 * Passes the target and clip time to a delegate; the caller declares the length, as no curve
 * supplies one.
 */
using Engine.Core;

namespace Engine.Animation;

internal sealed class CodeTrack(string path, float length, Action<SceneObject, float> apply) : ClipTrack(path)
{
    public override float Length => length;

    public override void Apply(SceneObject target, float time) => apply(target, time);
}
