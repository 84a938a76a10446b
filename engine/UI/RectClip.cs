namespace Engine.UI;

/// <summary>Clips the graphics below to this object's rectangle: what lies outside is neither
/// drawn nor hit by touches (the viewport of a scroll view).</summary>
public sealed class RectClip : Behaviour
{
    /// <summary>The clip rectangle in screen pixels.</summary>
    public UiRect ScreenRect => ((RectTransform)Transform).WorldRect;

    /// <summary>The clip rectangle that applies to <paramref name="o"/> from the clips above
    /// it (itself included), or null when none does.</summary>
    public static UiRect? ClipFor(SceneObject o)
    {
        UiRect? clip = null;
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RectClip { IsActiveAndEnabled: true } c && p.Transform is RectTransform)
                    clip = clip is { } r ? r.Intersect(c.ScreenRect) : c.ScreenRect;
                if (comps[i] is Canvas { IsActiveAndEnabled: true } canvas && canvas.DrawsSeparately) return clip;
            }
        }
        return clip;
    }
}
