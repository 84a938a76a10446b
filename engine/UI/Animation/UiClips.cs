using System.Numerics;
using Engine.Animation;

namespace Engine.UI.Animation;

/// <summary>Animation clip tracks for interface objects (group alpha), and the usual opening and
/// closing clips of a screen.</summary>
public static class UiClips
{
    public static AnimationClip CanvasGroupAlpha(this AnimationClip clip, string path, AnimationCurve alpha) =>
        clip.Float(path, alpha, static (o, v) =>
        {
            if (o.GetComponent<CanvasGroup>() is { } g) g.Alpha = v;
        });

    /// <summary>A screen opening: the object (with a canvas group) grows from 90 % with a little
    /// overshoot while it fades in.</summary>
    public static AnimationClip ScreenOpen(string name = "Open", float duration = 0.3f) =>
        new AnimationClip(name)
            .LocalScale("", AnimationCurve.Smooth((0, 0.9f), (duration * 0.7f, 1.03f), (duration, 1f)))
            .CanvasGroupAlpha("", AnimationCurve.EaseInOut(0, 0, duration * 0.6f, 1));

    /// <summary>A screen closing: it shrinks a little and fades out.</summary>
    public static AnimationClip ScreenClose(string name = "Close", float duration = 0.2f) =>
        new AnimationClip(name)
            .LocalScale("", AnimationCurve.EaseInOut(0, 1, duration, 0.92f))
            .CanvasGroupAlpha("", AnimationCurve.EaseInOut(0, 1, duration, 0));
}
