/*
 * Lays children out in equal cells, working on one axis at a time. The two Calculate methods
 * report the size the grid asks for, and the two Set methods go through SetCells, which positions
 * the children on a single axis per call. Counts turns the number of children and the constraint
 * into columns and rows, for the vertical measure and for placement. Without a fixed row or column
 * count it reads the current width, so that width has to be settled before the vertical measure
 * runs.
 */
using System.Numerics;

namespace Quvarel.Platform.Ui;

/// <summary>Places the children in a grid of equal cells, filling rows from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;
    /// <summary>When true cells fill columns first (top to bottom), else rows first.</summary>
    public bool FillColumnsFirst { get; set; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minCols, preferredCols;
        var n = RectChildren.Count;
        if (Constraint == GridConstraint.FixedColumnCount) minCols = preferredCols = Math.Max(1, ConstraintCount);
        else if (Constraint == GridConstraint.FixedRowCount) minCols = preferredCols = (int)MathF.Ceiling(n / (float)Math.Max(1, ConstraintCount) - 0.001f);
        else
        {
            // Unconstrained, the grid can shrink to one column and prefers a square: 10 children
            // give ceil(3.16) = 4 columns.
            minCols = 1;
            preferredCols = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minCols - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredCols - Spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        var (_, rows) = Counts(n);
        var minSpace = Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - Spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private (int Cols, int Rows) Counts(int n)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cols = Math.Max(1, ConstraintCount);
            // Rounds up so that a part-filled last row counts: 7 children in 3 columns give 9 / 3
            // = 3 rows.
            rows = (n + cols - 1) / cols;
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = Math.Max(1, ConstraintCount);
            cols = (n + rows - 1) / rows;
        }
        else
        {
            var width = RectTransform.Size.X;
            // N cells have N - 1 gaps, so one Spacing is added before dividing: width 320, cells
            // of 100, spacing 10 and no padding give 330 / 110 = 3 columns. The 0.001 keeps
            // rounding from losing a column that just fits.
            cols = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            rows = (n + cols - 1) / cols;
        }
        return (cols, rows);
    }

    private void SetCells(int axis)
    {
        var n = RectChildren.Count;
        var (cols, rows) = Counts(n);
        if (n == 0) return;
        var required = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (FillColumnsFirst) { x = i / rows; y = i % rows; }
            else { x = i % cols; y = i / cols; }
            var child = RectChildren[i];
            if (axis == 0) SetChildAlongAxis(child, 0, start.X + (CellSize.X + Spacing.X) * x, CellSize.X);
            else SetChildAlongAxis(child, 1, start.Y + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }
}
