/*
 * Reports how much room a grid of equal cells wants, then places the children in it. The
 * horizontal calculation has to run first, because its base call gathers the children that the
 * other methods read. SetLayoutHorizontal only gives children their anchors and size;
 * SetLayoutVertical then works out columns and rows and positions the cells on both axes. Without
 * a fixed count, the columns follow from the rectangle's current width, so that width must be
 * settled before the vertical steps.
 */
using System.Numerics;

namespace Engine.UI.Layout;

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filling rows from the upper left, left to right.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { if (_cellSize == value) return; _cellSize = value; LayoutVersion++; } }
    public Vector2 Spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; LayoutVersion++; } }
    public GridConstraint Constraint { get => _constraint; set { if (_constraint == value) return; _constraint = value; LayoutVersion++; } }
    /// <summary>
    /// Clamped before the comparison, so 0 or a negative count is stored as 1. The count is used as
    /// a divisor below and must stay positive.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set { value = Math.Max(1, value); if (_constraintCount == value) return; _constraintCount = value; LayoutVersion++; } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = RectChildren.Count;
        int minColumns, preferredColumns;
        // A fixed row count rounds the columns up: 7 children in 3 rows need 3. Taking off 0.001
        // keeps a float error from turning an exact quotient into one more column. Without a
        // constraint the grid can shrink to one column but prefers a near square, such as 4
        // columns for 10 children.
        if (_constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (_constraint == GridConstraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        // Each column brings one spacing and the last is taken back: 3 columns of 100 with spacing
        // 10 take 320 plus padding. The -1 means no opinion on flexible size.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = RectChildren.Count;
        int minRows;
        if (_constraint == GridConstraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else if (_constraint == GridConstraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            float width = Rect.RectSize.X;
            // Adding one spacing lets the last column go without its gap: 320 of inner width holds
            // 3 cells of 100 with spacing 10, as 330 / 110 is 3. The 0.001 keeps such an exact fit
            // from being floored to 2.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = (int)MathF.Ceiling(n / (float)cellCountX);
        }
        float minSpace = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        int n = children.Count;
        if (axis == 0)
        {
            // Sizes first; positions once both axes are known.
            for (int i = 0; i < n; i++)
            {
                var c = children[i];
                // With both anchors on the same point, the parent's size adds nothing and
                // SizeDelta is the cell's actual size.
                c.AnchorMin = new Vector2(0, 1);
                c.AnchorMax = new Vector2(0, 1);
                c.SizeDelta = _cellSize;
            }
            return;
        }
        var size = Rect.RectSize;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            if (n > cellCountX) cellCountY = n / cellCountX + (n % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (n > cellCountY) cellCountX = n / cellCountY + (n % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A cell plus spacing of zero or less cannot be divided by, so the count becomes
            // unlimited and the children share one row.
            cellCountX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        int actualX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
        // Counts only rows that get filled, so alignment works on the real block. Five children
        // with 4 fixed rows get 2 columns and fill 3 rows, so 3 are measured.
        int actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellCountX)));
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(StartOffset(0, required.X), StartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            // Cells fill row by row under every constraint: with 3 columns, child 4 lands in
            // column 1 of row 1, counted from 0.
            int px = i % cellCountX, py = i / cellCountX;
            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}
