using System.Numerics;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Arranges its children in cells of <see cref="CellSize"/>, row by row from the upper left, each child
/// sized to the cell. The block of cells sits in the rectangle by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Space between columns (x) and rows (y).</summary>
    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>The number of columns or rows fixed by <see cref="Constraint"/> (at least 1).</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }

    internal override void CalculateLayoutInput(int axis)
    {
        if (axis == 0) CollectChildren();
        int n = LayoutChildren.Count;
        if (axis == 0)
        {
            int minColumns;
            int preferredColumns;
            if (Constraint == GridConstraint.FixedColumnCount)
            {
                minColumns = preferredColumns = _constraintCount;
            }
            else if (Constraint == GridConstraint.FixedRowCount)
            {
                minColumns = preferredColumns = CeilDiv(n, _constraintCount);
            }
            else
            {
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
            }

            float padding = Padding.Horizontal;
            SetTotals(0, padding + Extent(minColumns, CellSize.X, Spacing.X), padding + Extent(preferredColumns, CellSize.X, Spacing.X), 0f);
            return;
        }

        int rows;
        if (Constraint == GridConstraint.FixedColumnCount) rows = CeilDiv(n, _constraintCount);
        else if (Constraint == GridConstraint.FixedRowCount) rows = _constraintCount;
        else rows = CeilDiv(n, FittingCount(OwnRect.Rect.Width - Padding.Horizontal, CellSize.X, Spacing.X));
        float height = Padding.Vertical + Extent(rows, CellSize.Y, Spacing.Y);
        SetTotals(1, height, height, 0f);
    }

    internal override void SetLayout(int axis)
    {
        // Sizes and positions both depend on the final width and height, so all is done on the second axis.
        if (axis == 0) return;
        var children = LayoutChildren;
        int n = children.Count;
        if (n == 0) return;
        var size = OwnRect.Rect.Size;

        int columns;
        if (Constraint == GridConstraint.FixedColumnCount) columns = _constraintCount;
        else if (Constraint == GridConstraint.FixedRowCount) columns = CeilDiv(n, _constraintCount);
        else columns = FittingCount(size.X - Padding.Horizontal, CellSize.X, Spacing.X);
        columns = Math.Clamp(columns, 1, n);
        int rows = CeilDiv(n, columns);

        float startX = StartOffset(0, Extent(columns, CellSize.X, Spacing.X));
        float startY = StartOffset(1, Extent(rows, CellSize.Y, Spacing.Y));
        for (int i = 0; i < n; i++)
        {
            int column = i % columns;
            int row = i / columns;
            Place(children[i], 0, startX + ((CellSize.X + Spacing.X) * column), CellSize.X);
            Place(children[i], 1, startY + ((CellSize.Y + Spacing.Y) * row), CellSize.Y);
        }
    }

    private static float Extent(int count, float cell, float spacing) => count <= 0 ? 0f : (count * cell) + ((count - 1) * spacing);

    private static int CeilDiv(int a, int b) => b <= 0 ? a : (a / b) + (a % b != 0 ? 1 : 0);

    private static int FittingCount(float space, float cell, float spacing)
    {
        if (cell + spacing <= 0f) return int.MaxValue;
        return Math.Max(1, (int)MathF.Floor((space + spacing + 0.001f) / (cell + spacing)));
    }
}
