/*
 * Sizes and places children in equal cells, one axis per call. Grid turns the child count and the
 * constraint into columns and rows; SetLayout uses both to position each child, and CalculateSize
 * reports the room those cells need. With the flexible constraint Grid reads the current width, so
 * the width must be settled before the height is calculated or rows are placed.
 */
using System.Numerics;

namespace Quarnel.Engine.UI;

/// <summary>Places children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount { get; set; } = 2;

    protected internal override void SetLayout(int axis)
    {
        var children = Children;
        var (columns, rows) = Grid(children.Count);
        var cell = axis == 0 ? CellSize.X : CellSize.Y;
        var spacing = axis == 0 ? Spacing.X : Spacing.Y;
        var count = axis == 0 ? columns : rows;
        var used = count * cell + Math.Max(0, count - 1) * spacing;
        var size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        var start = PaddingStart(axis) + (size - PaddingTotal(axis) - used) * AlignmentFraction(axis);
        for (var i = 0; i < children.Count; i++)
        {
            // Integer division fills rows first: with 3 columns, child 4 gets column 1 and row 1,
            // counting from zero.
            var index = axis == 0 ? i % columns : i / columns;
            SetChild(children[i], axis, start + index * (cell + spacing), cell);
        }
    }

    protected override float CalculateSize(int axis, SizeKind kind)
    {
        if (kind == SizeKind.Flexible)
        {
            return 0f;
        }
        var n = Children.Count;
        int count;
        if (axis == 0)
        {
            // A flexible grid can't derive its wanted width from its own width, so the minimum is
            // one column and the preferred size is near square: 7 children ask for 3 columns.
            count = Constraint switch
            {
                GridConstraint.FixedColumnCount => ConstraintCount,
                GridConstraint.FixedRowCount => (int)MathF.Ceiling(n / (float)Math.Max(1, ConstraintCount)),
                _ => kind == SizeKind.Min ? 1 : (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
        }
        else
        {
            count = Grid(n).Rows;
        }
        var cell = axis == 0 ? CellSize.X : CellSize.Y;
        var spacing = axis == 0 ? Spacing.X : Spacing.Y;
        return PaddingTotal(axis) + count * cell + Math.Max(0, count - 1) * spacing;
    }

    private (int Columns, int Rows) Grid(int n)
    {
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                columns = Math.Max(1, (int)MathF.Ceiling(n / (float)Math.Max(1, ConstraintCount)));
                break;
            default:
                var width = RectTransform.Size.X - Padding.Horizontal;
                // n columns need only n - 1 gaps, so one spacing is added before dividing: width
                // 320, cell 100 and spacing 10 give 330 / 110 = 3. The small extra keeps float
                // rounding from dropping a column that fits exactly.
                columns = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }
        var rows = Math.Max(1, (int)MathF.Ceiling(n / (float)columns));
        return (columns, rows);
    }
}
