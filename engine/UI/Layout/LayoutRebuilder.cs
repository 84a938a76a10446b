/*
 * Walks a branch four times, alternating between measuring and placing. Calculate makes layout
 * elements store the sizes they want, and Control makes controllers turn them into rectangles.
 * Nothing is passed between the walks directly: the results live in the components and rectangles.
 */
using Engine.Core;
using Engine.Platform;

namespace Engine.UI.Layout;

/// <summary>Runs the layout of a branch: horizontal sizes bottom-up, then horizontal
/// placement top-down, then the same vertically (heights may depend on widths).</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="rect"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        Calculate(rect.SceneObject, horizontal: true);
        Control(rect.SceneObject, horizontal: true);
        // Must follow the horizontal placement, because a flexible grid counts its rows from the
        // width it has just been given.
        Calculate(rect.SceneObject, horizontal: false);
        Control(rect.SceneObject, horizontal: false);
    }

    private static void Calculate(SceneObject o, bool horizontal)
    {
        var children = o.Children;
        // Children go first, so a parent adds up sizes that are already current. An inactive
        // child, or one without a RectTransform, is skipped with its whole subtree.
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy && children[i].Transform is RectTransform) Calculate(children[i], horizontal);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            // A failing component is logged and the walk goes on, so the rest of the branch still
            // gets its layout.
            try
            {
                if (horizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }

    private static void Control(SceneObject o, bool horizontal)
    {
        var comps = o.Components;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
                // Pass 0 takes the self controllers and pass 1 the others, so a group places its
                // children inside the size a fitter on the same object has just set.
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                try
                {
                    if (horizontal) c.SetLayoutHorizontal();
                    else c.SetLayoutVertical();
                }
                catch (Exception ex) { AppLog.Exception(ex); }
            }
        }
        // Children come last, since their own layouts depend on the size this object has just
        // given them.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy && children[i].Transform is RectTransform) Control(children[i], horizontal);
    }
}
