/*
 * Measures and places children in a line, using the same code for rows and columns. CalcAlongAxis
 * adds up the children's sizes and stores the totals in the base class; SetChildrenAlongAxis later
 * compares those totals with the actual size to divide the room. Both take each child's sizes from
 * ChildSizes, so measuring and placing follow the same rules. The horizontal calculation must come
 * first, because its base call refreshes the child list used by all later steps.
 */
using Engine.Core;

namespace Engine.UI.Layout;

/// <summary>Lays its children out in a row or a column, with spacing, and optionally sizes
/// them (control child size) and shares spare room among them (force expand).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _expandWidth = true, _expandHeight = true, _controlWidth, _controlHeight;

    public float Spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; LayoutVersion++; } }
    public bool ChildForceExpandWidth { get => _expandWidth; set { if (_expandWidth == value) return; _expandWidth = value; LayoutVersion++; } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { if (_expandHeight == value) return; _expandHeight = value; LayoutVersion++; } }
    public bool ChildControlWidth { get => _controlWidth; set { if (_controlWidth == value) return; _controlWidth = value; LayoutVersion++; } }
    public bool ChildControlHeight { get => _controlHeight; set { if (_controlHeight == value) return; _controlHeight = value; LayoutVersion++; } }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    /// <summary>
    /// A child whose size is not controlled reports its current SizeDelta as both minimum and
    /// preferred, so it never shrinks. Force expand raises flexible to at least 1, even for such a
    /// child: its slot grows while the child keeps its size.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _expandWidth : _expandHeight;
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    private void CalcAlongAxis(int axis)
    {
        float padding = PaddingOnAxis(axis);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when the axis runs across the line of children: the width of a column or the height
        // of a row. There the largest child decides the total; along the line the children add up.
        bool alongOther = IsVertical ^ (axis == 1);
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, out float min, out float preferred, out float flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after each child, but there is none after the last. Three
        // children of 50 with spacing 10 and padding 20 total 20 + 180 - 10 = 190. With no
        // children, only the padding remains.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Relies on the totals CalcAlongAxis stored for the same axis.
    /// </summary>
    private void SetChildrenAlongAxis(int axis)
    {
        float size = axis == 0 ? Rect.RectSize.X : Rect.RectSize.Y;
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        float alignment = AlignmentOnAxis(axis);
        bool alongOther = IsVertical ^ (axis == 1);
        var children = RectChildren;
        if (alongOther)
        {
            float inner = size - PaddingOnAxis(axis);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // Across the line each child is sized on its own. With 180 of inner room, a
                // minimum of 50 and a preferred size of 120, it gets 120, or the full 180 if it is
                // flexible.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float offsetInCell = (required - (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexMultiplier = 0;
        // Room beyond the preferred total goes to flexible children by weight: 100 spare over a
        // total of 2 gives 50 per unit. If none is flexible, the whole line is shifted by the
        // alignment instead. StartOffset adds the padding itself, so it is taken off first.
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            if (TotalFlexible(axis) == 0) pos = StartOffset(axis, TotalPreferred(axis) - PaddingOnAxis(axis));
            else if (TotalFlexible(axis) > 0) flexMultiplier = surplus / TotalFlexible(axis);
        }
        // Between the two totals, children grow from minimum to preferred in step: a size of 150
        // with totals 100 and 200 gives 0.5. Below the minimum total it stays 0 and the children
        // overflow. The check avoids dividing by zero when the totals are equal.
        float minMaxLerp = 0;
        if (TotalMin(axis) != TotalPreferred(axis))
            minMaxLerp = MathUtil.Clamp01((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)));
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = MathUtil.LerpUnclamped(min, preferred, minMaxLerp) + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                // A child that keeps its own size is aligned within its slot: 100 wide in a slot
                // of 150, centred, it moves by 25.
                float offsetInCell = (childSize - (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the slot, not the child's own size, so an uncontrolled child still takes
            // up its full share.
            pos += childSize + _spacing;
        }
    }
}
