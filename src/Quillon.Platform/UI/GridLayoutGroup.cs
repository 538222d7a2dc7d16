/*
 * Places children in equal cells, filling each row before starting the next. Measure reports the
 * size the grid wants along one axis and Arrange positions the children along one axis; both take
 * their column count from ColumnCount. With Columns at 0 the row count depends on the node's
 * current width, so the width must be settled before the height is measured.
 */
using System.Numerics;

namespace Quillon.Platform.UI;

/// <summary>Children in cells of one size, left to right, then top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    /// <summary>Fixed number of columns; 0 fits as many as the width takes.</summary>
    public int Columns { get; set; }

    private int ColumnCount(UiNode node, int n, bool measuring)
    {
        if (Columns > 0)
            return Columns;
        // The width is still being decided here, so a near-square grid is assumed: 5 children give
        // 3 columns.
        if (measuring)
            return Math.Max(1, (int)Math.Ceiling(Math.Sqrt(n)));
        // One extra gap is added because n columns have only n - 1 gaps: width 320 without
        // padding, cells 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps rounding from
        // losing a column that fits exactly.
        var room = node.Rect.Rect.Width - PaddingOn(0) + Spacing.X;
        return Math.Max(1, (int)Math.Floor((room + 0.001f) / (CellSize.X + Spacing.X)));
    }

    internal override void Measure(UiNode node, List<UiNode> children, int axis, out float min, out float pref, out float flex)
    {
        flex = 0;
        var n = children.Count;
        if (axis == 0)
        {
            var cols = Math.Min(ColumnCount(node, n, true), Math.Max(1, n));
            min = PaddingOn(0) + (Columns > 0 ? cols * CellSize.X + (cols - 1) * Spacing.X : CellSize.X);
            pref = PaddingOn(0) + cols * CellSize.X + (cols - 1) * Spacing.X;
            return;
        }
        // Integer division rounded up: 7 children in 3 columns make (7 + 2) / 3 = 3 rows.
        var rows = n == 0 ? 0 : (n + ColumnCount(node, n, false) - 1) / ColumnCount(node, n, false);
        min = pref = PaddingOn(1) + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    internal override void Arrange(UiNode node, List<UiNode> children, int axis)
    {
        var n = children.Count;
        if (n == 0)
            return;
        var cols = ColumnCount(node, n, false);
        var usedCols = Math.Min(cols, n);
        var rows = (n + cols - 1) / cols;
        var cell = axis == 0 ? CellSize.X : CellSize.Y;
        var gap = axis == 0 ? Spacing.X : Spacing.Y;
        var count = axis == 0 ? usedCols : rows;
        var block = count * cell + (count - 1) * gap;
        var inner = Size(node.Rect, axis) - PaddingOn(axis);
        // A block larger than the inner space starts at the padding instead of shifting before it.
        var start = PaddingStart(axis) + Math.Max(0, inner - block) * AlignFactor(axis);
        for (var i = 0; i < n; i++)
        {
            var k = axis == 0 ? i % cols : i / cols;
            Place(children[i].Rect, axis, start + k * (cell + gap), cell);
        }
    }
}
