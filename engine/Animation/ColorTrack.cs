/*
 * Evaluates four channel curves into one colour and sets it on the target's renderer under a
 * shader property id.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

internal sealed class ColorTrack(string path, AnimationCurve r, AnimationCurve g, AnimationCurve b, AnimationCurve a, int property) : ClipTrack(path)
{
    public override float Length => MathF.Max(MathF.Max(r.Length, g.Length), MathF.Max(b.Length, a.Length));

    public override void Apply(SceneObject target, float time)
    {
        // A target without a Renderer is skipped quietly, so the clip's other tracks still apply.
        if (target.GetComponent<Renderer>() is { } renderer)
            renderer.SetAnimatedColor(property, new Engine.Core.Color(r.Evaluate(time), g.Evaluate(time), b.Evaluate(time), a.Evaluate(time)));
    }
}
