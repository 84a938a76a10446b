using System.Numerics;
using Engine.Core;
using Engine.UI.Text;

namespace Engine.UI.Layout;

/// <summary>The base of layouts that place their children: padding, child alignment, the list
/// of children it lays out, and the sizes it reports to its own parent.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    private RectOffset _padding;
    private TextAnchor _childAlignment;
    private readonly List<RectTransform> _children = new();
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    /// <summary>Grows when a setting changes, so the canvas lays out again.</summary>
    public int LayoutVersion { get; protected set; }

    public RectOffset Padding { get => _padding; set { if (_padding == value) return; _padding = value; LayoutVersion++; } }

    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; LayoutVersion++; } }

    /// <summary>The children laid out: active rectangles that do not ask to be left out.</summary>
    protected List<RectTransform> RectChildren => _children;

    protected RectTransform Rect => (RectTransform)Transform;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveInHierarchy || c.Transform is not RectTransform rt || LayoutUtility.IgnoresLayout(c)) continue;
            _children.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    protected float TotalMin(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float TotalPreferred(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float TotalFlexible(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _totalMin.X = min; _totalPreferred.X = preferred; _totalFlexible.X = flexible; }
        else { _totalMin.Y = min; _totalPreferred.Y = preferred; _totalFlexible.Y = flexible; }
    }

    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    protected int PaddingOnAxis(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    /// <summary>Where content of <paramref name="requiredWithoutPadding"/> starts on an axis, given the alignment.</summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        float required = requiredWithoutPadding + PaddingOnAxis(axis);
        float available = axis == 0 ? Rect.RectSize.X : Rect.RectSize.Y;
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the top-left, sized along the axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
        AnchorOtherAxisTop(child, axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the top-left, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        float size = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
        AnchorOtherAxisTop(child, axis);
    }

    // Driven children hang from the top-left corner on both axes.
    private static void AnchorOtherAxisTop(RectTransform child, int axis)
    {
        var up = new Vector2(0, 1);
        if (child.AnchorMin == up && child.AnchorMax == up) return;
        var min = child.AnchorMin;
        var max = child.AnchorMax;
        if (axis == 0) { min.Y = 1; max.Y = 1; } else { min.X = 0; max.X = 0; }
        child.AnchorMin = min;
        child.AnchorMax = max;
    }
}
