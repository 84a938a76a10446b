/*
 * Resizes its own rectangle in the placement passes, on each axis whose mode is not Unconstrained,
 * to the size LayoutUtility reads from the layout elements on the same object.
 */
using Engine.Core;

namespace Engine.UI.Layout;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to the minimum or preferred size its layout elements report.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    private FitMode _horizontal, _vertical;

    public int LayoutVersion { get; private set; }

    public FitMode HorizontalFit { get => _horizontal; set { if (_horizontal == value) return; _horizontal = value; LayoutVersion++; } }

    public FitMode VerticalFit { get => _vertical; set { if (_vertical == value) return; _vertical = value; LayoutVersion++; } }

    public void SetLayoutHorizontal() => Fit(0, _horizontal);

    public void SetLayoutVertical() => Fit(1, _vertical);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The size delta makes up for stretched anchors: for a size of 150 under a 400 wide parent
        // with anchors 0 to 1, it becomes -250.
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
