/*
 * Copies an interface tree in two passes. CopyTree walks the source depth first, makes each object
 * with Ui.Create, copies its components and records every source component with its copy in one
 * map. Duplicate then goes through that map and redirects the references held by toggles and
 * dropdown items. The map lives for one Duplicate call and is the only state the passes share, so
 * a new component kind that refers to others needs an arm in both switches.
 */
namespace Engine.UI.Widgets;

using Engine.Core;
using Engine.UI.Layout;
using Engine.UI.Text;

/// <summary>Builds a fresh copy of an interface object: its rectangle, its children and the
/// toolkit's own components with their settings (images, texts, toggles, layout elements,
/// clips, groups). References between them (a toggle's check mark) point into the copy.
/// Components of other kinds are not copied.</summary>
public static class UiCopy
{
    public static SceneObject Duplicate(SceneObject source, SceneObject parent)
    {
        var map = new Dictionary<Component, Component>();
        var copy = CopyTree(source, parent, map);
        // Waits until the whole tree exists, because a toggle may refer to a graphic in a child
        // that has no copy yet when the toggle itself is copied.
        foreach (var (from, to) in map)
        {
            switch (from)
            {
                case Toggle t when to is Toggle c:
                    c.TargetGraphic = Remap(t.TargetGraphic, map);
                    c.Graphic = Remap(t.Graphic, map);
                    break;
                case DropdownItem d when to is DropdownItem c:
                    c.Text = Remap(d.Text, map);
                    c.Image = Remap(d.Image, map);
                    c.Toggle = Remap(d.Toggle, map);
                    break;
            }
        }
        return copy;
    }

    /// <summary>
    /// Swaps a reference for its copy when the target was copied. Null stays null, and a target
    /// outside the source tree, or of a kind that is not copied, is kept as it is: a check mark in
    /// a child becomes the child's copy, while one elsewhere is shared by both toggles.
    /// </summary>
    private static T? Remap<T>(T? c, Dictionary<Component, Component> map) where T : Component =>
        c != null && map.TryGetValue(c, out var to) ? (T)to : c;

    private static SceneObject CopyTree(SceneObject source, SceneObject parent, Dictionary<Component, Component> map)
    {
        var rt = Ui.Create(source.Name, parent);
        var o = rt.SceneObject;
        if (source.Transform is RectTransform s)
        {
            // Copied only from a RectTransform; a source with another transform keeps the
            // rectangle Ui.Create gave it.
            rt.Set(s.AnchorMin, s.AnchorMax, s.Pivot, s.AnchoredPosition, s.SizeDelta);
            rt.LocalScale = s.LocalScale;
            rt.LocalRotation = s.LocalRotation;
        }
        o.Layer = source.Layer;
        foreach (var c in source.Components)
        {
            var copy = CopyComponent(c, o);
            if (copy != null) map[c] = copy;
        }
        foreach (var child in source.Children) CopyTree(child, o, map);
        // The object's own flag, not the one inherited from its parents, so a child hidden in the
        // source is hidden in the copy too.
        o.SetActive(source.ActiveSelf);
        return o;
    }

    /// <summary>
    /// Null means the kind is not copied, and CopyTree then records nothing for it. A DropdownItem
    /// gets no settings here because its fields are all references, which Duplicate fills in later.
    /// </summary>
    private static Component? CopyComponent(Component c, SceneObject o) => c switch
    {
        Image s => Add(o, s, static (s, i) =>
        {
            i.Sprite = s.Sprite; i.Color = s.Color; i.Type = s.Type; i.FillMethod = s.FillMethod; i.FillOrigin = s.FillOrigin;
            i.FillAmount = s.FillAmount; i.FillClockwise = s.FillClockwise; i.PreserveAspect = s.PreserveAspect;
            i.FillCenter = s.FillCenter; i.PixelsPerUnitMultiplier = s.PixelsPerUnitMultiplier; i.RaycastTarget = s.RaycastTarget;
        }),
        Text s => Add(o, s, static (s, t) =>
        {
            t.Font = s.Font; t.FontSize = s.FontSize; t.FontStyle = s.FontStyle; t.SupportRichText = s.SupportRichText;
            t.Alignment = s.Alignment; t.HorizontalOverflow = s.HorizontalOverflow; t.VerticalOverflow = s.VerticalOverflow;
            t.LineSpacing = s.LineSpacing; t.ResizeTextForBestFit = s.ResizeTextForBestFit; t.ResizeTextMinSize = s.ResizeTextMinSize;
            t.ResizeTextMaxSize = s.ResizeTextMaxSize; t.Color = s.Color; t.RaycastTarget = s.RaycastTarget; t.Value = s.Value;
        }),
        Toggle s => Add(o, s, static (s, g) =>
        {
            g.Colors = s.Colors; g.Transition = s.Transition; g.Interactable = s.Interactable;
            // Sets the state by the call that does not notify, so copying a toggle that is on is
            // not reported as a change.
            g.SetIsOnWithoutNotify(s.IsOn);
        }),
        LayoutElement s => Add(o, s, static (s, l) =>
        {
            l.IgnoreLayout = s.IgnoreLayout; l.MinWidth = s.MinWidth; l.MinHeight = s.MinHeight; l.PreferredWidth = s.PreferredWidth;
            l.PreferredHeight = s.PreferredHeight; l.FlexibleWidth = s.FlexibleWidth; l.FlexibleHeight = s.FlexibleHeight;
            l.LayoutPriority = s.LayoutPriority;
        }),
        RectClip s => Add(o, s, null),
        CanvasGroup s => Add(o, s, static (s, cg) =>
        {
            cg.Alpha = s.Alpha; cg.Interactable = s.Interactable; cg.BlocksRaycasts = s.BlocksRaycasts; cg.IgnoreParentGroups = s.IgnoreParentGroups;
        }),
        DropdownItem s => Add(o, s, null),
        _ => null,
    };

    /// <summary>Adds a component of the source's kind and gives it the source's settings and its
    /// enabled flag.</summary>
    private static T Add<T>(SceneObject o, T source, Action<T, T>? settings) where T : Behaviour, new()
    {
        var copy = o.AddComponent<T>();
        settings?.Invoke(source, copy);
        copy.Enabled = source.Enabled;
        return copy;
    }
}
