/*
 * Samples three curves into one vector for a setter, so position, scale and Euler angles share it.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

internal sealed class VectorTrack(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z, Action<SceneObject, Vector3> set) : ClipTrack(path)
{
    /// <summary>
    /// Axes ending at 1, 2 and 0.5 give 2; shorter ones hold their last value.
    /// </summary>
    public override float Length => MathF.Max(x.Length, MathF.Max(y.Length, z.Length));

    public override void Apply(SceneObject target, float time) => set(target, new Vector3(x.Evaluate(time), y.Evaluate(time), z.Evaluate(time)));
}
