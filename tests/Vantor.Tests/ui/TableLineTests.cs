/*
 * Checks how one line of a table takes cells and places them, without a list around it. A test
 * builds a line with Line, hands it cells through tryAddCell, and reads back the used width, the
 * length and the indices; the alignment tests then call doAlign and compare local positions. Cells
 * lie side by side across the line, the largest one along the flow sets its length, and the focus
 * decides which axis is which.
 */
using System.Numerics;
using Platform;
using VantorLib.UI;

namespace Vantor.Tests.ui;

public sealed class TableLineTests : VantorEngineTestBase
{
    /// <summary>
    /// The pivot defaults to (0, 0), so localPosition is the cell's lower-left corner and expected
    /// positions need no correction for size.
    /// </summary>
    private static RectTransform Cell(float w, float h, Vector2? pivot = null)
    {
        var rect = (RectTransform)new GameObject("cell", typeof(RectTransform)).transform;
        rect.pivot = pivot ?? Vector2.Zero;
        rect.sizeDelta = new Vector2(w, h);
        return rect;
    }

    // 300 across, cells 5 apart, side gaps 5 and 5: an empty line has used 10.
    private static TableLine Line(bool multi, TABLE_FOCUS focus = TABLE_FOCUS.TOP_BOT, H_ALIGN_TYPE h = H_ALIGN_TYPE.ALIGN_CENTER, V_ALIGN_TYPE v = V_ALIGN_TYPE.ALIGN_CENTER) =>
        new(multi, h, v, focus, 300f, 5f, 5f, 5f);

    /// <summary>
    /// The first cell adds only its own size, 10 + 100 = 110; a later one adds the gap too, 110 + 5
    /// + 100 = 215. The length is the largest flow size, so it goes from 50 to 80 instead of
    /// summing.
    /// </summary>
    [Fact]
    public void A_multi_cell_line_takes_cells_below_its_width_fills_on_equal_and_refuses_above()
    {
        var line = Line(true);
        Assert.Equal(10f, line.currWidth);
        Assert.True(line.tryAddCell(Cell(100, 50), false));
        Assert.Equal((110f, 50f, false), (line.currWidth, line.length, line.isFull));
        Assert.True(line.tryAddCell(Cell(100, 80), false));
        Assert.Equal((215f, 80f, false), (line.currWidth, line.length, line.isFull));
        // 215 + 5 + 100 = 320 > 300
        Assert.False(line.tryAddCell(Cell(100, 20), false));
        Assert.Equal((215f, 80f, 2), (line.currWidth, line.length, line.cells.Count));

        var exact = Line(true);
        Assert.True(exact.tryAddCell(Cell(140, 30), false));
        // 150 + 5 + 145 = 300: taken, and the line is full
        Assert.True(exact.tryAddCell(Cell(145, 30), false));
        Assert.Equal((300f, true), (exact.currWidth, exact.isFull));
    }

    /// <summary>
    /// 10 + 400 is over 300, yet an empty line has to accept the cell, or one that wide would fit
    /// in no line. The width then reads 400, not 410, because a single cell counts without the side
    /// gaps.
    /// </summary>
    [Fact]
    public void A_first_cell_wider_than_the_line_turns_it_single_and_single_cells_drop_the_side_gaps()
    {
        var line = Line(true);
        Assert.True(line.tryAddCell(Cell(400, 60), false));
        Assert.Equal((false, true, 400f, 60f), (line.multiCell, line.isFull, line.currWidth, line.length));

        var single = Line(false);
        Assert.True(single.tryAddCell(Cell(120, 70), false));
        Assert.Equal((true, 120f, 70f), (single.isFull, single.currWidth, single.length));
    }

    /// <summary>
    /// In a column the cross size is the height, so 50 x 100 under LEFT_RIGHT gives the same 110
    /// and 50 as 100 x 50 under TOP_BOT.
    /// </summary>
    [Theory]
    [InlineData(TABLE_FOCUS.TOP_BOT, 100f, 50f, 50f)]
    [InlineData(TABLE_FOCUS.LEFT_RIGHT, 50f, 100f, 50f)]
    public void Flow_and_cross_sizes_follow_the_focus(TABLE_FOCUS focus, float w, float h, float expectedLength)
    {
        var line = Line(true, focus);
        line.tryAddCell(Cell(w, h), false);
        Assert.Equal((110f, expectedLength), (line.currWidth, line.length));
    }

    /// <summary>
    /// One end of a line is set and the other follows from its cells. With _endIdx 9 and _bot 200,
    /// two cells of 50 give start 9 - 2 + 1 = 8 and top 200 - 50 = 150.
    /// </summary>
    [Fact]
    public void From_the_top_a_cell_goes_to_the_front_and_the_indices_follow_the_set_end()
    {
        var line = Line(true);
        var a = Cell(50, 50);
        var b = Cell(50, 50);
        line._endIdx = 9;
        line._bot = 200f;
        line.tryAddCell(a, true);
        line.tryAddCell(b, true);
        Assert.Equal([b, a], line.cells);
        Assert.Equal((8, 9, 150f, 200f), (line.startIdx, line.endIdx, line.top, line.bot));

        var appended = Line(true);
        appended._startIdx = 4;
        appended._top = 10f;
        appended.tryAddCell(a, false);
        appended.tryAddCell(b, false);
        Assert.Equal((4, 5, 10f, 60f), (appended.startIdx, appended.endIdx, appended.top, appended.bot));

        // Neither index set: no index, and no endless recursion between the two properties.
        Assert.Equal((-1, -1), (Line(true).startIdx, Line(true).endIdx));
    }

    [Theory]
    [InlineData(TABLE_FOCUS.TOP_BOT, true)]
    [InlineData(TABLE_FOCUS.BOT_TOP, true)]
    [InlineData(TABLE_FOCUS.LEFT_RIGHT, false)]
    [InlineData(TABLE_FOCUS.RIGHT_LEFT, false)]
    public void Vertical_focuses_are_the_first_two(TABLE_FOCUS focus, bool vertical) => Assert.Equal(vertical, TableLine.Focus_Is_Vertical(focus));

    /// <summary>
    /// For rows the horizontal alignment works across the line and the vertical one along the flow;
    /// for columns they swap. Centred row: 150 - 215 / 2 = 42.5, plus the side gap 5 gives x 47.5,
    /// and the next cell follows at 47.5 + 100 + 5 = 152.5. The cast value 7 starts at 0 with no
    /// side gap.
    /// </summary>
    public static TheoryData<TABLE_FOCUS, H_ALIGN_TYPE, V_ALIGN_TYPE, Vector2, Vector2, float> Alignments => new()
    {
        // Two cells, cross sizes 100 and 100, flow sizes 50 and 80, in a line 300 across from flow 10 to 90:
        // used width U = 5 + 100 + 5 + 100 + 5 = 215. Expected lower-left corners of both cells and the gap after.
        { TABLE_FOCUS.TOP_BOT, H_ALIGN_TYPE.ALIGN_CENTER, V_ALIGN_TYPE.ALIGN_CENTER, new(47.5f, -75f), new(152.5f, -90f), 5f },
        // e = 5 + (300 - 215) / 1 = 90, s = 150 - (215 + 90) / 2 = -2.5, the gap grows to 95
        { TABLE_FOCUS.TOP_BOT, H_ALIGN_TYPE.ALIGN_DISPERSE, V_ALIGN_TYPE.ALIGN_DISPERSE, new(-2.5f, -75f), new(192.5f, -90f), 95f },
        { TABLE_FOCUS.TOP_BOT, H_ALIGN_TYPE.ALIGN_LEFT, V_ALIGN_TYPE.ALIGN_UP, new(5f, -60f), new(110f, -90f), 5f },
        // s = 300 - 5 - 215 = 80
        { TABLE_FOCUS.TOP_BOT, H_ALIGN_TYPE.ALIGN_RIGHT, V_ALIGN_TYPE.ALIGN_DOWN, new(80f, -90f), new(185f, -90f), 5f },
        { TABLE_FOCUS.BOT_TOP, H_ALIGN_TYPE.ALIGN_CENTER, V_ALIGN_TYPE.ALIGN_CENTER, new(47.5f, 25f), new(152.5f, 10f), 5f },
        { TABLE_FOCUS.BOT_TOP, H_ALIGN_TYPE.ALIGN_LEFT, V_ALIGN_TYPE.ALIGN_UP, new(5f, 40f), new(110f, 10f), 5f },
        // Columns: the cross position counts down from the top edge 300, the flow position right from the line's left edge.
        { TABLE_FOCUS.LEFT_RIGHT, H_ALIGN_TYPE.ALIGN_CENTER, V_ALIGN_TYPE.ALIGN_CENTER, new(25f, 152.5f), new(10f, 47.5f), 5f },
        { TABLE_FOCUS.LEFT_RIGHT, H_ALIGN_TYPE.ALIGN_RIGHT, V_ALIGN_TYPE.ALIGN_UP, new(40f, 195f), new(10f, 90f), 5f },
        { TABLE_FOCUS.RIGHT_LEFT, H_ALIGN_TYPE.ALIGN_LEFT, V_ALIGN_TYPE.ALIGN_DOWN, new(-90f, 120f), new(-90f, 15f), 5f },
        { TABLE_FOCUS.RIGHT_LEFT, H_ALIGN_TYPE.ALIGN_DISPERSE, V_ALIGN_TYPE.ALIGN_DISPERSE, new(-75f, 202.5f), new(-90f, 7.5f), 95f },
        { TABLE_FOCUS.TOP_BOT, (H_ALIGN_TYPE)7, V_ALIGN_TYPE.ALIGN_DOWN, new(0f, -90f), new(105f, -90f), 5f },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Cells_are_placed_by_the_alignments(TABLE_FOCUS focus, H_ALIGN_TYPE h, V_ALIGN_TYPE v, Vector2 first, Vector2 second, float gap)
    {
        var line = Line(true, focus, h, v);
        line._top = 10f;
        var vertical = TableLine.Focus_Is_Vertical(focus);
        // Sizes are swapped for columns, so the cross sizes stay 100 and 100 and the flow sizes 50
        // and 80 whatever the focus.
        var a = vertical ? Cell(100, 50) : Cell(50, 100);
        var b = vertical ? Cell(100, 80) : Cell(80, 100);
        line.tryAddCell(a, false);
        line.tryAddCell(b, false);
        // Both cells must be in first, since the start depends on the whole used width.
        // ALIGN_DISPERSE also raises the line's gap here, so gap is read afterwards.
        line.doAlign();
        Assert.Equal(new Vector3(first, 0f), a.localPosition);
        Assert.Equal(new Vector3(second, 0f), b.localPosition);
        Assert.Equal(gap, line.gap);
    }

    [Fact]
    public void A_default_single_cell_line_puts_its_cell_from_10_to_300_and_the_pivot_shifts_the_position()
    {
        var line = Line(false);
        line._top = 0f;
        var cell = Cell(290, 98, new Vector2(0.5f, 0.5f));
        line.tryAddCell(cell, false);
        line.doAlign();
        // 5 + 300 / 2 - 290 / 2 = 10; the pivot adds half the size
        Assert.Equal(new Vector3(10f + 145f, -98f + 49f, 0f), cell.localPosition);

        // one dispersed cell: e is the left gap, s = 150 - 290 / 2 = 5
        var dispersed = Line(false, h: H_ALIGN_TYPE.ALIGN_DISPERSE);
        dispersed._top = 0f;
        var other = Cell(290, 98);
        dispersed.tryAddCell(other, false);
        dispersed.doAlign();
        // The gap grows by e, 5 + 5 = 10, while the cell starts at s itself: unlike a centred
        // line, a dispersed one adds no left gap.
        Assert.Equal((5f, 10f), (other.localPosition.X, dispersed.gap));
    }
}
