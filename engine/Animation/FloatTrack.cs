/*
 * Samples one curve at the clip time and hands the value to a setter that decides what changes.
 */
using Engine.Core;

namespace Engine.Animation;

internal sealed class FloatTrack(string path, AnimationCurve curve, Action<SceneObject, float> set) : ClipTrack(path)
{
    public override float Length => curve.Length;

    public override void Apply(SceneObject target, float time) => set(target, curve.Evaluate(time));
}
