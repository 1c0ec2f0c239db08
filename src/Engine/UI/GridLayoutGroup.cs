/*
 * Arranges children in equal cells, row by row, and reports the size such a grid needs. Grid turns
 * the child count and a width into columns and rows, and both the size queries and SetLayout rely
 * on it, so measuring and placing agree. The number of rows can depend on the element's current
 * width, so the width has to be settled before heights are asked for or placed.
 */
using System.Numerics;

namespace Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filling rows left to right from the top.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    /// <summary>Columns (or rows) for the fixed constraints.</summary>
    public int ConstraintCount { get; set; } = 2;

    (int cols, int rows) Grid(int count, float width)
    {
        if (count == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, ConstraintCount); break;
            // Seven children in 3 rows need 3 columns. Fewer rows may result: 4 children give 2
            // columns and so 2 rows.
            case GridConstraint.FixedRowCount: cols = (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)); break;
            default:
                // One extra gap is added because n cells have n - 1 gaps: width 320, cells of 100
                // and gaps of 10 give 330 / 110 = 3 columns. The small 0.001 keeps an exact fit
                // from rounding down.
                float inner = width - Padding.Horizontal + Spacing.X;
                cols = Math.Max(1, (int)MathF.Floor((inner + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }
        // Unfilled columns are dropped, so alignment works on the cells in use.
        cols = Math.Min(cols, count);
        return (cols, (int)Math.Ceiling(count / (double)cols));
    }

    float Extent(int axis, int cells) =>
        cells <= 0 ? PaddingOn(axis) : PaddingOn(axis) + cells * (axis == 0 ? CellSize.X : CellSize.Y) + (cells - 1) * (axis == 0 ? Spacing.X : Spacing.Y);

    public override float GetMinSize(int axis)
    {
        int n = LayoutChildCount();
        // The fixed constraints ignore the width, so 0 will do here.
        if (axis == 0) return Extent(0, Constraint == GridConstraint.Flexible ? Math.Min(1, n) : Grid(n, 0).cols);
        return Extent(1, Grid(n, RectTransform.Size.X).rows);
    }

    public override float GetPreferredSize(int axis)
    {
        int n = LayoutChildCount();
        // A flexible grid prefers a near-square shape: 7 children ask for 3 columns.
        if (axis == 0)
            return Extent(0, Constraint == GridConstraint.Flexible ? (int)Math.Ceiling(Math.Sqrt(n)) : Grid(n, 0).cols);
        return Extent(1, Grid(n, RectTransform.Size.X).rows);
    }

    public override float GetFlexibleSize(int axis) => 0;

    protected internal override void SetLayout(int axis)
    {
        var children = LayoutChildren(placeList);
        var (cols, rows) = Grid(children.Count, RectTransform.Size.X);
        if (cols == 0) return;
        float cell = axis == 0 ? CellSize.X : CellSize.Y;
        float gap = axis == 0 ? Spacing.X : Spacing.Y;
        int cells = axis == 0 ? cols : rows;
        float used = cells * cell + (cells - 1) * gap;
        float inner = (axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y) - PaddingOn(axis);
        // The grid is aligned as one block, so a short last row still begins at the first column.
        float start = PaddingStart(axis) + (inner - used) * AlignmentOn(axis);
        for (int i = 0; i < children.Count; i++)
        {
            // With 3 columns, child 4 lands in column 1 of row 1, both counted from zero.
            int index = axis == 0 ? i % cols : i / cols;
            SetChildAlongAxis(children[i], axis, start + index * (cell + gap), cell);
        }
    }
}
