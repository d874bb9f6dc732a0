/*
 * Checks two mappings of the list: from scroll offset to container position, and between display
 * slot and logic index. A display index counts slots with special cells included; a logic index is
 * a row number or the stored index of a special cell. The offset tests set currTopOffset and read
 * positions back, while the index tests fill specialCellDict directly and walk the slots both
 * ways.
 */
using System.Numerics;
using Platform;
using VantorLib.UI;

namespace Vantor.Tests.ui;

public sealed class TableViewIndexTests : TableViewTestBase
{
    /// <summary>
    /// The flow starts at the edge the focus names first, and a growing offset pushes the container
    /// against the flow. For TOP_BOT the origin goes to the upper edge, -300 + 600, and then 40
    /// further up.
    /// </summary>
    public static TheoryData<TABLE_FOCUS, Vector2> Offsets => new()
    {
        // A 300 x 600 view with a centred pivot keeps its container origin at (-150, -300); offset 40.
        { TABLE_FOCUS.TOP_BOT, new(-150f, -300f + 600f + 40f) },
        { TABLE_FOCUS.BOT_TOP, new(-150f, -300f - 40f) },
        { TABLE_FOCUS.LEFT_RIGHT, new(-150f - 40f, -300f) },
        { TABLE_FOCUS.RIGHT_LEFT, new(-150f + 300f + 40f, -300f) },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_offset_moves_the_container_by_focus_and_reads_back(TABLE_FOCUS focus, Vector2 position)
    {
        var list = List(l => l.focus = focus);
        Assert.Equal(new Vector2(-150f, -300f), list.containerOffset);
        list.currTopOffset = 40f;
        Assert.Equal(new Vector3(position, 0f), list.con.localPosition);
        Assert.Equal(40f, list.GetCurrTopOffset(), 3);
        // A negative offset, before the start, is kept and reads back unclamped.
        list.currTopOffset = -12.5f;
        Assert.Equal(-12.5f, list.currTopOffset, 3);
    }

    [Theory]
    [InlineData(TABLE_FOCUS.TOP_BOT)]
    [InlineData(TABLE_FOCUS.BOT_TOP)]
    [InlineData(TABLE_FOCUS.LEFT_RIGHT)]
    [InlineData(TABLE_FOCUS.RIGHT_LEFT)]
    public void A_larger_offset_shows_later_lines(TABLE_FOCUS focus)
    {
        var list = Rows(20, l => l.focus = focus);
        list.RefreshNow();
        // Line 1 starts 105 from the list's start: at offset 105 its start edge lies on the view's start edge.
        list.currTopOffset = 105f;
        // Corner 0 is the lower left, 1 the upper left and 2 the upper right, so each focus picks
        // a corner on its starting edge.
        var corners = new Vector3[4];
        list.cellDict[1].GetWorldCorners(corners);
        var view = new Vector3[4];
        list.rt.GetWorldCorners(view);
        var (cellStart, viewStart) = focus switch
        {
            TABLE_FOCUS.TOP_BOT => (corners[1].Y, view[1].Y),
            TABLE_FOCUS.BOT_TOP => (corners[0].Y, view[0].Y),
            TABLE_FOCUS.LEFT_RIGHT => (corners[0].X, view[0].X),
            _ => (corners[2].X, view[2].X),
        };
        Assert.Equal(viewStart, cellStart, 3);
    }

    /// <summary>
    /// Bypasses AddSpecialCellAt, so an index is kept exactly as given.
    /// </summary>
    private static void Special(TableView list, params float[] indices)
    {
        foreach (var index in indices)
            list.specialCellDict.Add(new SpecialCellIndexItem(index, (RectTransform)new GameObject("special", typeof(RectTransform)).transform));
    }

    public static TheoryData<float[], float[]> SpecialLayouts => new()
    {
        // six logic cells; the logic index of every display slot in order
        { [2.03f, 2.5f], [0, 1, 2, 2.03f, 2.5f, 3, 4, 5] },
        { [6 + 9999.03f], [0, 1, 2, 3, 4, 5, 6 + 9999.03f] },
        // a footer after the last cell and the loading sign far past it
        { [6.03f, 6 + 9999f], [0, 1, 2, 3, 4, 5, 6.03f, 6 + 9999f] },
        { [], [0, 1, 2, 3, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(SpecialLayouts))]
    public void Display_and_logic_indices_are_inverse_over_every_slot(float[] specials, float[] order)
    {
        var list = List();
        list.cellCount = 6;
        Special(list, specials);
        Assert.Equal(order.Length, list.displayCellCount);
        for (var d = 0; d < list.displayCellCount; d++)
        {
            Assert.Equal(order[d], list.GetLogicIndex(d));
            // With 2.03 and 2.5, slot 5 is row 3; the way back from 3 must count both special
            // cells before it to reach 5 again.
            Assert.Equal(d, list.GetDisplayIndex(list.GetLogicIndex(d)));
        }
    }
}
