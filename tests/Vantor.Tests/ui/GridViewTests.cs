/*
 * Checks how a grid flows its cells into lines, resizes itself and places the container that holds
 * them. Grid() builds the object inactive, applies settings and cells, then activates it, so
 * waking and the first layout see everything at once. Cells move from the grid into its container,
 * which Contents() and Corner() read back. The expected numbers rest on the default gaps: 5 before
 * the first line, 5 after the last, 5 between cells, and 2 on each side of a line break.
 */
using System.Numerics;
using Platform;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>The grid's lines, gaps, its own size and where it puts its container.</summary>
public sealed class GridViewTests : ControlsTestBase
{
    private GridView Grid(float w = 300, float h = 100, Vector2? pivot = null, Action<GridView>? setup = null, params Vector2[] cells)
    {
        var go = new GameObject("Grid", typeof(RectTransform));
        // Kept inactive until the end, because waking already makes the container and reads the
        // settings.
        go.SetActive(false);
        go.transform.SetParent(CanvasTransform, false);
        var rect = (RectTransform)go.transform;
        // With both anchors in one point, sizeDelta is the size itself, whatever the canvas
        // measures.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = pivot ?? Vector2.Zero;
        rect.sizeDelta = new Vector2(w, h);
        rect.anchoredPosition = new Vector2(100, 100);
        var grid = go.AddComponent<GridView>();
        setup?.Invoke(grid);
        foreach (var size in cells)
            Cell(size, go.transform);
        go.SetActive(true);
        Frames(1);
        return grid;
    }

    /// <summary>
    /// Without a parent the cell stays loose, ready to be handed to AddCell.
    /// </summary>
    private static RectTransform Cell(Vector2 size, Transform? parent = null)
    {
        var go = new GameObject("cell", typeof(RectTransform));
        if (parent is not null)
            go.transform.SetParent(parent, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = size;
        return rect;
    }

    private static Vector2[] Cells(int n, float w, float h) => Enumerable.Repeat(new Vector2(w, h), n).ToArray();

    // The cell's lower-left corner in the grid's own space, whose origin is the grid's pivot.
    private static Vector2 Corner(GridView grid, RectTransform cell)
    {
        // Adding the two positions is enough because the container is neither scaled nor turned.
        // The sum is the cell's pivot, so the pivot's share of the size comes off to reach the
        // corner.
        var p = grid.Con!.localPosition + cell.localPosition;
        return new Vector2(p.X - cell.pivot.X * cell.rect.width, p.Y - cell.pivot.Y * cell.rect.height);
    }

    private static List<RectTransform> Contents(GridView grid) =>
        Enumerable.Range(0, grid.Con!.childCount).Select(i => (RectTransform)grid.Con.GetChild(i)).ToList();

    [Fact]
    public void Waking_makes_the_container_and_starts_the_flow_at_the_start_gap()
    {
        var grid = Grid();
        Assert.Equal("con", grid.Con!.name);
        Assert.Same(grid.transform, grid.Con.parent);
        Assert.Equal(Vector3.One, grid.Con.localScale);
        Assert.Empty(grid.lines);
        // The flow starts one line gap short of the first line, whose top is then 3 + 2 = 5.
        Assert.Equal(3f, grid.currBot);
    }

    [Fact]
    public void Three_cells_of_90_fit_a_300_line_and_the_fourth_opens_the_next_two_line_gaps_below()
    {
        var grid = Grid(setup: g => g.enableMutiCellInLine = true, cells: Cells(4, 90, 40));

        Assert.Equal(2, grid.lines.Count);
        Assert.Equal(3, grid.lines[0].cells.Count);
        // The third cell ends at 10 + 3 × 90 + 2 × 5 = 290; another gap and cell would reach 385,
        // past the 300 available.
        Assert.Equal(290f, grid.lines[0].currWidth);
        Assert.Equal(5f, grid.lines[0].top);
        Assert.Equal(grid.lines[0].bot + 2 * grid.line_gap, grid.lines[1].top);
        Assert.Equal(4, grid.Con!.childCount);

        // Lines go down from the top edge; the grid grows to the last line's bottom plus the end gap.
        var height = 49f + 40f + 5f;
        Assert.Equal(new Vector2(300, height), grid.rectTransform!.rect.size);
        var cells = Contents(grid);
        // Lines are centred across the grid: three cells and two gaps take 280 of 300, leaving 10
        // on each side. The lone fourth cell gets (300 − 90) / 2 = 105.
        Assert.Equal(new Vector2(10, height - 45), Corner(grid, cells[0]));
        Assert.Equal(new Vector2(105, height - 45), Corner(grid, cells[1]));
        Assert.Equal(new Vector2(105, height - 89), Corner(grid, cells[3]));
    }

    [Fact]
    public void Without_multi_cell_lines_every_cell_is_stretched_across_its_own_line()
    {
        var grid = Grid(cells: Cells(3, 90, 40));
        Assert.Equal(3, grid.lines.Count);
        // The line's 300 less a gap of 5 at either end.
        Assert.All(Contents(grid), c => Assert.Equal(290f, c.rect.width));
        // Each line starts 40 + 2 × 2 = 44 below the one before.
        Assert.Equal([5f, 49f, 93f], grid.lines.Select(l => l.top));
        Assert.Equal(93f + 40f + 5f, grid.rectTransform!.rect.height);
    }

    [Fact]
    public void A_gap_adds_its_width_to_the_spacing_and_stays_out_of_the_container()
    {
        var grid = Grid(setup: g => g.enableMutiCellInLine = true);
        var a = Cell(new Vector2(60, 40));
        var b = Cell(new Vector2(60, 40));
        grid.AddCell(a);
        grid.AddGap(30);
        grid.AddCell(b);
        // Cells added by hand are only recorded in their line; this call puts them in place.
        grid.DoAlign();

        var plain = Corner(grid, b).X - Corner(grid, a).X - 60f - grid.cell_gap;
        Assert.Equal(30f, plain);
        Assert.Equal(2, grid.Con!.childCount);
        Assert.Equal(3, grid.lines[0].cells.Count);
        var spacer = grid.lines[0].cells[1];
        Assert.Equal("gap", spacer.name);
        // The spacer is a cell of its own and brings a second cell gap of 5, so it is made 25 wide
        // for a gap of 30 in all.
        Assert.Equal((25f, 1f), (spacer.rect.width, spacer.rect.height));
        Assert.Same(grid.transform, spacer.parent);

        // Laying out again takes the cells only and lets the spacer go.
        grid.AlignChildren(true);
        // Lets the destruction of the spacer take effect; a destroyed object then converts to
        // false.
        Frames(1);
        Assert.False(spacer);
        Assert.Equal(2, grid.lines[0].cells.Count);
    }

    [Fact]
    public void Laying_out_again_repeats_the_same_layout()
    {
        var grid = Grid(setup: g => g.enableMutiCellInLine = true, cells: Cells(5, 90, 40));
        var cells = Contents(grid);
        var before = cells.Select(c => Corner(grid, c)).ToList();
        var size = grid.rectTransform!.rect.size;

        // The cells now lie in the container rather than directly under the grid, so the layout
        // has to gather them from there in the same order.
        grid.AlignChildren(true);
        Assert.Equal(cells, Contents(grid));
        Assert.Equal(before, cells.Select(c => Corner(grid, c)));
        Assert.Equal(size, grid.rectTransform.rect.size);
        Assert.Equal(2, grid.lines.Count);
    }

    [Fact]
    public void Children_added_later_continue_the_current_line_and_inactive_ones_stay()
    {
        var grid = Grid(setup: g => g.enableMutiCellInLine = true, cells: Cells(1, 90, 40));
        Cell(new Vector2(90, 40), grid.transform);
        Cell(new Vector2(90, 40), grid.transform).gameObject.SetActive(false);
        // Without the argument the existing lines are kept and only new active children join them;
        // the inactive cell stays under the grid.
        grid.AlignChildren();
        Assert.Single(grid.lines);
        Assert.Equal(2, grid.lines[0].cells.Count);
        Assert.Equal(2, grid.Con!.childCount);
    }

    [Fact]
    public void A_line_gap_ends_the_line_and_moves_the_next_on()
    {
        var grid = Grid(setup: g => g.enableMutiCellInLine = true, cells: Cells(1, 90, 40));
        grid.AddLineGap(20);
        grid.AddCell(Cell(new Vector2(90, 40)));
        // Closes the line by hand, so that its top and bottom are settled before they are read.
        grid.EndLine();
        Assert.Equal(5f + 40f + 2f + 20f + 2f, grid.lines[1].top);
        grid.DoAlign();
        Assert.Equal(grid.lines[1].bot + 5f, grid.rectTransform!.rect.height);
    }

    // Grid 300 x 200 with one 90 x 40 cell; a = 5 + 40 + 5 = 50 along the flow.
    [Theory]
    [InlineData(TABLE_FOCUS.TOP_BOT, 0f, 0f, 300f, 50f, 0f, 50f)]
    [InlineData(TABLE_FOCUS.TOP_BOT, 0.5f, 0.5f, 300f, 50f, -150f, 25f)]
    [InlineData(TABLE_FOCUS.BOT_TOP, 0.5f, 0.5f, 300f, 50f, -150f, -25f)]
    [InlineData(TABLE_FOCUS.BOT_TOP, 1f, 1f, 300f, 50f, -300f, -50f)]
    [InlineData(TABLE_FOCUS.LEFT_RIGHT, 0f, 0f, 50f, 200f, 0f, 0f)]
    [InlineData(TABLE_FOCUS.LEFT_RIGHT, 0.5f, 0.5f, 50f, 200f, -25f, -100f)]
    [InlineData(TABLE_FOCUS.RIGHT_LEFT, 0f, 0f, 50f, 200f, 50f, 0f)]
    [InlineData(TABLE_FOCUS.RIGHT_LEFT, 0.5f, 1f, 50f, 200f, 25f, -200f)]
    public void The_grid_sizes_itself_to_its_lines_and_places_the_container_at_its_corner(TABLE_FOCUS focus, float px, float py, float w, float h, float conX, float conY)
    {
        // The cell is turned with the flow so that it measures 40 along it in either case, which
        // keeps the 50 valid for all rows.
        var cellSize = TableLine.Focus_Is_Vertical(focus) ? new Vector2(90, 40) : new Vector2(40, 90);
        var grid = Grid(300, 200, new Vector2(px, py), g =>
        {
            g.focus = focus;
            g.enableMutiCellInLine = true;
        }, cellSize);

        Assert.Equal(new Vector2(w, h), grid.rectTransform!.rect.size);
        // The container sits at the corner where the flow starts, measured from the pivot: top
        // left for TOP_BOT, bottom right for RIGHT_LEFT, bottom left for the other two. With a
        // height of 50 and a pivot of 0.5, the top lies at 25.
        Assert.Equal(new Vector3(conX, conY, 0), grid.Con!.localPosition);

        // The cell lies inside the grid's rectangle, the start gap from the edge the flow starts at.
        var r = grid.rectTransform.rect;
        var corner = Corner(grid, Contents(grid)[0]);
        Assert.InRange(corner.X, r.xMin, r.xMax - cellSize.X);
        Assert.InRange(corner.Y, r.yMin, r.yMax - cellSize.Y);
        var fromStart = focus switch
        {
            TABLE_FOCUS.TOP_BOT => r.yMax - (corner.Y + cellSize.Y),
            TABLE_FOCUS.BOT_TOP => corner.Y - r.yMin,
            TABLE_FOCUS.LEFT_RIGHT => corner.X - r.xMin,
            _ => r.xMax - (corner.X + cellSize.X),
        };
        Assert.Equal(5f, fromStart, 3);
    }

    [Fact]
    public void The_parent_follows_the_grid_size_with_the_offset_taken_at_waking()
    {
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(CanvasTransform, false);
        var prt = (RectTransform)panel.transform;
        prt.anchorMin = prt.anchorMax = Vector2.Zero;
        prt.sizeDelta = new Vector2(320, 150);
        var go = new GameObject("Grid", typeof(RectTransform));
        // Built by hand because Grid() hangs its object directly under the canvas, while this test
        // needs a parent with a size of its own.
        go.SetActive(false);
        go.transform.SetParent(panel.transform, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = new Vector2(300, 100);
        var grid = go.AddComponent<GridView>();
        grid.syncParentSize = true;
        grid.enableMutiCellInLine = true;
        foreach (var size in Cells(4, 90, 40))
            Cell(size, go.transform);
        go.SetActive(true);
        Frames(1);

        // Taken before the layout changes the grid: 320 − 300 = 20 and 150 − 100 = 50. The four
        // cells then make the grid 94 high, and the parent follows with the same 50 on top.
        Assert.Equal(new Vector2(20, 50), grid.parentSizeOffset);
        Assert.Equal(new Vector2(320, 94 + 50), prt.rect.size);
    }

    [Fact]
    public void A_preset_container_keeps_the_flow_position_until_Init()
    {
        var go = new GameObject("Grid", typeof(RectTransform));
        go.SetActive(false);
        go.transform.SetParent(CanvasTransform, false);
        var grid = go.AddComponent<GridView>();
        var preset = new GameObject("mine").transform;
        preset.SetParent(go.transform, false);
        grid.con = preset;
        // An arbitrary value that waking must leave alone when a container is already set; only
        // the explicit Init() puts it back to 3.
        grid.currBot = 42f;
        go.SetActive(true);
        Assert.Equal(42f, grid.currBot);
        // A single child means that no second container was made beside the preset one.
        Assert.Single(Enumerable.Range(0, go.transform.childCount).Select(go.transform.GetChild));
        grid.Init();
        Assert.Equal(3f, grid.currBot);
    }
}
