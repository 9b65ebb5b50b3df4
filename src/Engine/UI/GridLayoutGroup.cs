/*
 * Arranges children in a grid of equal cells and reports the size that grid needs. Grid turns the
 * child count and the current rectangle into columns and rows, and both TotalPreferred and
 * SetLayout rely on it, so measuring and placing agree for the same rectangle. Each of them calls
 * CollectChildren before it reads rectChildren.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Places children in cells of one size, filling rows (or columns) from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    [Serialized] Vector2 cellSizeValue = new(100, 100);
    [Serialized] Vector2 spacingValue;
    [Serialized] Axis startAxisValue = Axis.Horizontal;
    [Serialized] Constraint constraintValue = Constraint.Flexible;
    /// <summary>
    /// Read only under a fixed constraint, where a value below 1 counts as 1.
    /// </summary>
    [Serialized] int constraintCountValue = 2;

    public Vector2 cellSize { get => cellSizeValue; set => UiSystem.Set(ref cellSizeValue, value); }
    public Vector2 spacing { get => spacingValue; set => UiSystem.Set(ref spacingValue, value); }
    public Axis startAxis { get => startAxisValue; set => UiSystem.Set(ref startAxisValue, value); }
    public Constraint constraint { get => constraintValue; set => UiSystem.Set(ref constraintValue, value); }
    public int constraintCount { get => constraintCountValue; set => UiSystem.Set(ref constraintCountValue, value); }

    void Grid(float width, float height, int n, out int cols, out int rows)
    {
        // Rounds up so that a part-filled line still counts: 7 children in 3 columns give (7 + 2)
        // / 3 = 3 rows. The minimum of 1 keeps the division valid.
        if (constraint == Constraint.FixedColumnCount) { cols = Math.Max(1, constraintCount); rows = (n + cols - 1) / cols; return; }
        if (constraint == Constraint.FixedRowCount) { rows = Math.Max(1, constraintCount); cols = (n + rows - 1) / rows; return; }
        if (startAxis == Axis.Horizontal)
        {
            // One spacing is added because n cells have only n - 1 gaps: with no padding, width
            // 320, cells of 100 and spacing 10 give 330 / 110 = 3 columns. The 0.001 keeps an
            // exact fit from losing a column to float rounding.
            cols = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            rows = (n + cols - 1) / cols;
        }
        else
        {
            rows = Math.Max(1, (int)MathF.Floor((height - padding.vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
            cols = (n + rows - 1) / rows;
        }
    }

    /// <summary>
    /// Cells do not shrink, so the minimum is the preferred size.
    /// </summary>
    protected override float TotalMin(int axis) => TotalPreferred(axis);

    protected override float TotalPreferred(int axis)
    {
        CollectChildren();
        var r = rectTransform.rect;
        Grid(r.width, r.height, rectChildren.Count, out var cols, out var rows);
        return axis == 0
            ? padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    public override void SetLayout()
    {
        CollectChildren();
        int n = rectChildren.Count;
        if (n == 0) return;
        var r = rectTransform.rect;
        Grid(r.width, r.height, n, out var cols, out var rows);
        int usedCols = Math.Min(cols, n), usedRows = Math.Min(rows, n);
        // The lines really filled can be fewer than Grid returned, and alignment must use the real
        // number. With 3 fixed rows, 4 children and a horizontal start, Grid gives 2 columns, and
        // filling by rows takes only 2 of the 3 rows.
        if (startAxis == Axis.Horizontal) usedRows = (n + cols - 1) / cols; else usedCols = (n + rows - 1) / rows;
        float gridW = usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X;
        float gridH = usedRows * cellSize.Y + Math.Max(0, usedRows - 1) * spacing.Y;
        float startX = padding.left + (r.width - padding.horizontal - gridW) * AlignmentOnAxis(0);
        float startY = padding.top + (r.height - padding.vertical - gridH) * AlignmentOnAxis(1);
        for (int i = 0; i < n; i++)
        {
            int col, row;
            // With 3 per line, child 5 lands in column 2, row 1 when filling rows, and in row 2,
            // column 1 when filling columns.
            if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            SetChildAlongAxis(rectChildren[i], 0, startX + col * (cellSize.X + spacing.X), cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, startY + row * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}
