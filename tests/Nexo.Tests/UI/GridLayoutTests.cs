/*
 * Checks which cell GridLayout gives each child, how the block of cells is aligned, and how the
 * grid reacts when children are switched on or destroyed. Build makes a grid of known size and
 * lays it out at once; CellOf turns a child's rectangle back into a column and row, so the tests
 * can compare plain cell numbers. Each test opens a UI host before it builds nodes. The arithmetic
 * in CellOf holds only for the geometry set in Build.
 */
using Nexo.UI;

namespace Nexo.Tests.UI;

public class GridLayoutTests
{
    // A 400 x 300 grid (own space -200..200, -150..150); cells 100 x 50, spacing 10 x 5,
    // padding 20 on the left and 30 on top: cell (col, row) has its top-left corner at
    // x = -180 + 110 col, y = 120 - 55 row.
    private static (GridLayout Grid, List<RectTransform> Children) Build(int count, Action<GridLayout> setup, int inactive = -1)
    {
        Node node = Node.CreateUI("grid");
        node.Rect!.SizeDelta = new Vec2(400f, 300f);
        GridLayout grid = node.Add<GridLayout>();
        grid.CellSize = new Vec2(100f, 50f);
        grid.Spacing = new Vec2(10f, 5f);
        grid.Padding = new Padding(left: 20f, right: 0f, top: 30f, bottom: 0f);
        setup(grid);
        var children = new List<RectTransform>();
        for (int i = 0; i < count; i++)
        {
            Node child = Node.CreateUI("c" + i, node);
            // The pivots differ from child to child (0, 0.2, 0.4 and so on across), so a grid that
            // lined up pivots instead of rectangles would miss its cells.
            child.Rect!.Pivot = new Vec2(i * 0.2f, 0.3f);
            if (i == inactive) child.Active = false;
            children.Add(child.Rect);
        }
        grid.LayoutNow();
        return (grid, children);
    }

    /// <summary>
    /// Inverts the formula given above Build: a rectangle at x = -70 with its top at 65 gives 110 /
    /// 110 = 1 and 55 / 55 = 1, cell (1, 1). The rounding checks make a rectangle that lies between
    /// cells fail instead of passing as its neighbour.
    /// </summary>
    private static (int Col, int Row) CellOf(RectTransform r)
    {
        UiRect rect = r.RectInParent;
        Assert.Equal(new Vec2(100f, 50f), rect.Size);
        float col = (rect.X + 180f) / 110f, row = (120f - rect.YMax) / 55f;
        Assert.Equal(MathF.Round(col), col, 0.001f);
        Assert.Equal(MathF.Round(row), row, 0.001f);
        return ((int)MathF.Round(col), (int)MathF.Round(row));
    }

    /// <summary>
    /// The flexible rows follow from the room inside the padding, 380 by 270. Three columns take
    /// 320 and a fourth would need 430; five rows take 5 x 50 + 4 x 5 = 270, which just fits, so
    /// the vertical case stays in one column.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, GridCorner.UpperLeft, GridAxis.Horizontal, "0,0 1,0 2,0 0,1 1,1")]
    [InlineData(GridConstraint.FixedColumnCount, 3, GridCorner.UpperRight, GridAxis.Horizontal, "2,0 1,0 0,0 2,1 1,1")]
    [InlineData(GridConstraint.FixedColumnCount, 3, GridCorner.LowerLeft, GridAxis.Horizontal, "0,1 1,1 2,1 0,0 1,0")]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.UpperLeft, GridAxis.Horizontal, "0,0 1,0 0,1 1,1 0,2")]
    [InlineData(GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, GridAxis.Vertical, "0,0 0,1 1,0 1,1 2,0")]
    [InlineData(GridConstraint.Flexible, 0, GridCorner.UpperLeft, GridAxis.Horizontal, "0,0 1,0 2,0 0,1 1,1")]
    [InlineData(GridConstraint.Flexible, 0, GridCorner.UpperLeft, GridAxis.Vertical, "0,0 0,1 0,2 0,3 0,4")]
    public void Children_fill_the_cells_in_order_from_the_start_corner(GridConstraint constraint, int count, GridCorner corner, GridAxis axis, string expected)
    {
        using var host = Ui.Host();
        (_, List<RectTransform> children) = Build(5, g =>
        {
            g.Constraint = constraint;
            g.ConstraintCount = Math.Max(1, count);
            g.StartCorner = corner;
            g.StartAxis = axis;
        });
        Assert.Equal(expected, string.Join(" ", children.Select(c => CellOf(c)).Select(c => c.Col + "," + c.Row)));
    }

    [Fact]
    public void Inactive_children_take_no_cell_and_the_grid_follows_changes_among_its_children()
    {
        using var host = Ui.Host();
        (GridLayout grid, List<RectTransform> children) = Build(4, g => g.Constraint = GridConstraint.FixedColumnCount, inactive: 1);
        grid.ConstraintCount = 3;
        host.Step();
        Assert.Equal((0, 0), CellOf(children[0]));
        Assert.Equal((1, 0), CellOf(children[2]));
        Assert.Equal((2, 0), CellOf(children[3]));

        // Child 1 comes back at its place among the siblings, not at the end, which pushes child 3
        // from (2, 0) to the second row.
        children[1].Node.Active = true;
        host.Step();
        Assert.Equal((1, 0), CellOf(children[1]));
        Assert.Equal((0, 1), CellOf(children[3]));

        children[0].Node.Destroy();
        host.Step(2);
        Assert.Equal((0, 0), CellOf(children[1]));
    }

    /// <summary>
    /// Reads the rectangle directly, since CellOf would reject a centred block: x = -150 would give
    /// column 30 / 110.
    /// </summary>
    [Fact]
    public void The_block_of_cells_is_aligned_inside_the_padding()
    {
        using var host = Ui.Host();
        (_, List<RectTransform> children) = Build(3, g =>
        {
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
            g.ChildAlignment = TextAlign.Center;
        });
        // 320 wide in 380 of room: 30 to spare on the left; 50 high in 270: 110 above.
        UiRect first = children[0].RectInParent;
        Assert.Equal(-200f + 20f + 30f, first.X, 0.001f);
        Assert.Equal(150f - 30f - 110f, first.YMax, 0.001f);
    }
}
