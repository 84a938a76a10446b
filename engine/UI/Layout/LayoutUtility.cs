/*
 * Answers size queries from fitters and layout groups by scanning the components of one object.
 * The public getters pick a property and a fallback of 0, and Property does the search. Nothing is
 * cached, so a result is only as current as the last calculation of the elements it reads.
 */
using Engine.Core;

namespace Engine.UI.Layout;

/// <summary>Reads the minimum, preferred and flexible sizes of a rectangle from the layout
/// elements on its object: the highest priority with an opinion wins, the largest value among
/// equals.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, Prop.MinW, 0);

    public static float GetMinHeight(RectTransform rect) => Property(rect, Prop.MinH, 0);

    /// <summary>
    /// Preferred is never reported below the minimum: a minimum of 80 with a preferred size of 50
    /// gives 80. The two are looked up separately and may come from different elements.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Property(rect, Prop.MinW, 0), Property(rect, Prop.PrefW, 0));

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Property(rect, Prop.MinH, 0), Property(rect, Prop.PrefH, 0));

    /// <summary>
    /// With no opinion the result is 0, so the child takes no share of spare room unless its group
    /// forces expansion.
    /// </summary>
    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, Prop.FlexW, 0);

    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, Prop.FlexH, 0);

    private enum Prop
    {
        MinW,
        PrefW,
        FlexW,
        MinH,
        PrefH,
        FlexH,
    }

    private static float Property(RectTransform rect, Prop prop, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        var comps = rect.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Disabled or destroyed components have no say, even if they still hold sizes.
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { IsActiveAndEnabled: false } || comps[i].IsDestroyed) continue;
            float v = prop switch
            {
                Prop.MinW => e.MinWidth,
                Prop.PrefW => e.PreferredWidth,
                Prop.FlexW => e.FlexibleWidth,
                Prop.MinH => e.MinHeight,
                Prop.PrefH => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Skipped before priorities are compared, so a high-priority element without an
            // opinion does not hide the others.
            if (v < 0) continue;
            int p = e.LayoutPriority;
            // A higher priority replaces the value even with a smaller one. Values of 100 and 140
            // at priority 0 give 140; a 60 at priority 1 then makes it 60.
            if (p > bestPriority) { best = v; bestPriority = p; }
            else if (p == bestPriority && v > best) best = v;
        }
        return best;
    }

    /// <summary>Whether the object's layout elements ask to be left out of the parent's layout.</summary>
    public static bool IgnoresLayout(SceneObject o)
    {
        var comps = o.Components;
        // One enabled component asking to be left out is enough. A disabled one does not count, so
        // switching it off brings the object back at the next horizontal calculation.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { IgnoreLayout: true } && comps[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }
}
