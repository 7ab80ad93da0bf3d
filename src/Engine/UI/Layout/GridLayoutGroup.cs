/*
 * Measures and fills a grid of equal cells in four steps: horizontal input, vertical input,
 * horizontal layout, vertical layout. The order matters, because a flexible grid derives its row
 * count from the current width, and the horizontal layout step only sizes children. The vertical
 * step then places them on both axes. All steps share rectChildren, and the column and row counts
 * follow from the constraint.
 */
using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// The numbers carry meaning: the remainder by 2 picks the right side and the half picks the lower
/// side, so reordering the values breaks the placement.
/// </summary>
public enum GridCorner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

public enum GridAxis { Horizontal = 0, Vertical = 1 }

public enum GridConstraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

/// <summary>Children in cells of one size, filling rows (or columns) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [ContentField] private Vector2 cellSize = new(100, 100);
    [ContentField] private Vector2 spacing;
    [ContentField] private GridCorner startCorner = GridCorner.UpperLeft;
    [ContentField] private GridAxis startAxis = GridAxis.Horizontal;
    [ContentField] private GridConstraint constraint = GridConstraint.Flexible;
    [ContentField] private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; SettingsChanged(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; SettingsChanged(); } }
    public GridCorner StartCorner { get => startCorner; set { startCorner = value; SettingsChanged(); } }
    public GridAxis StartAxis { get => startAxis; set { startAxis = value; SettingsChanged(); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; SettingsChanged(); } }
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); SettingsChanged(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count, minColumns, preferredColumns;
        // With a fixed row count, 7 children in 3 rows need 2.33 columns, rounded up to 3. The
        // small subtraction keeps a rounding error from adding a column to an exact division.
        if (constraint == GridConstraint.FixedColumnCount) minColumns = preferredColumns = Math.Max(1, constraintCount);
        else if (constraint == GridConstraint.FixedRowCount)
            minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount) - 0.001f);
        else
        {
            // A flexible grid can shrink to one column but prefers a roughly square shape: 10
            // children ask for 4 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        // Each column brings one spacing, and the last needs none, so one is taken off: 3 columns
        // of 100 with spacing 10 give 320 plus padding.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count, minRows;
        if (constraint == GridConstraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)Math.Max(1, constraintCount) - 0.001f);
        else if (constraint == GridConstraint.FixedRowCount) minRows = Math.Max(1, constraintCount);
        else
        {
            float width = RectTransform.Size.X;
            // One spacing is added because the last column has no gap after it: a width of 320
            // holds (320 + 10) / 110 = 3 columns of 100. The 0.001 keeps an exact fit from being
            // rounded down.
            int columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)MathF.Ceiling(n / (float)columns);
        }
        float space = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        int n = rectChildren.Count;
        if (axis == 0)
        {
            // Widths first, so children that wrap text see their cell width before heights are worked out.
            for (int i = 0; i < n; i++)
            {
                var c = rectChildren[i];
                c.AnchorMin = new Vector2(0, 1);
                c.AnchorMax = new Vector2(0, 1);
                c.SizeDelta = cellSize;
            }
            // Positions wait for the vertical step, since the cell counts below use both width and
            // height.
            return;
        }
        var size = RectTransform.Size;
        int cellsX = 1, cellsY = 1;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = Math.Max(1, constraintCount);
            // Rounds up in whole numbers: 7 children in 3 columns give 2 full rows and one more
            // for the remainder.
            if (n > cellsX) cellsY = n / cellsX + (n % cellsX > 0 ? 1 : 0);
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            cellsY = Math.Max(1, constraintCount);
            if (n > cellsY) cellsX = n / cellsY + (n % cellsY > 0 ? 1 : 0);
        }
        else
        {
            // Cells that take no room would divide by zero or a negative number, so the count is
            // unlimited instead; the clamps below bring it back to what the children use.
            cellsX = cellSize.X + spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            cellsY = cellSize.Y + spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        int cornerX = (int)startCorner % 2, cornerY = (int)startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (startAxis == GridAxis.Horizontal)
        {
            // perMainAxis is where a line wraps, while actualX and actualY count the cells in use.
            // With room for 5 columns and 3 children, the block is 3 wide, so alignment works on
            // the occupied part.
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMainAxis)));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)perMainAxis)));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == GridAxis.Horizontal)
            {
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            // Mirrors the index inside the occupied block: from a right corner with 3 columns, the
            // first child moves from column 0 to 2.
            if (cornerX == 1) x = actualX - 1 - x;
            if (cornerY == 1) y = actualY - 1 - y;
            SetChildAlongAxis(rectChildren[i], 0, start.X + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
