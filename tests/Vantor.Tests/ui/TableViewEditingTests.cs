/*
 * Exercises a scrolling list while slots are inserted, removed and moved on screen, and while
 * special cells or the whole list go away. An edit changes the keys of cellDict at once, but the
 * cells travel to their new places over the next frames, so keys and callbacks are checked right
 * after the call and positions after running frames. Filled and Asked record the slots given data
 * and the cells requested. A cell that survives an edit stays the same object under a new key.
 */
using System.Numerics;
using Platform;
using VantorLib;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>Slots inserted, moved and removed on screen, special cells, the animated re-sort and the fade-out.</summary>
public sealed class TableViewEditingTests : TableViewTestBase
{
    /// <summary>100 rows scrolled to 700: the window holds slots 5 … 13 (line i spans 5 + 100 i to 103 + 100 i).</summary>
    private TableView WindowAtFive()
    {
        var list = Rows(100);
        Frames(1);
        Scroll(list, 700f);
        Assert.Equal((5, 13), (list.topIndex, list.botIndex));
        // Cleared last, so a test sees only what its own edit causes.
        Filled.Clear();
        Asked.Clear();
        return list;
    }

    private static Vector3 At(RectTransform cell) => cell.localPosition;

    public enum Op { Insert, Remove, Move }

    /// <summary>
    /// Insert and Remove take a position and a count, Move a source and a target. Remove 4, 3 takes
    /// out slots 4 to 6: the window stays 5 to 13, the cell of slot 8 becomes slot 5, and 11 to 13
    /// are filled. An insert before the window shifts the indices instead: Insert 2, 3 turns 5 into
    /// 8.
    /// </summary>
    [Theory]
    // after the window: nothing
    [InlineData(Op.Insert, 20, 2, 5, 13, "", 6, 6)]
    [InlineData(Op.Remove, 20, 2, 5, 13, "", 6, 6)]
    [InlineData(Op.Move, 20, 30, 5, 13, "", 6, 6)]
    // before the window: the indices shift and nothing is asked or moved
    [InlineData(Op.Insert, 2, 3, 8, 16, "", 6, 9)]
    [InlineData(Op.Remove, 0, 2, 3, 11, "", 6, 4)]
    [InlineData(Op.Remove, 3, 2, 3, 11, "", 6, 4)]
    [InlineData(Op.Move, 1, 2, 5, 13, "", 6, 6)]
    // across the whole window
    [InlineData(Op.Move, 2, 20, 4, 12, "", 6, 5)]
    [InlineData(Op.Move, 20, 2, 6, 14, "", 6, 7)]
    // overlapping the window's start or end
    [InlineData(Op.Insert, 5, 2, 5, 13, "5 6", 6, 8)]
    [InlineData(Op.Insert, 13, 1, 5, 13, "13", 6, 6)]
    [InlineData(Op.Remove, 4, 3, 5, 13, "11 12 13", 8, 5)]
    [InlineData(Op.Move, 2, 7, 4, 12, "7", 6, 5)]
    [InlineData(Op.Move, 12, 3, 6, 14, "14", 6, 7)]
    // inside the window
    [InlineData(Op.Remove, 8, 2, 5, 13, "12 13", 10, 8)]
    [InlineData(Op.Move, 7, 9, 5, 13, "", 7, 9)]
    public void Edits_before_across_into_and_after_the_window(Op op, int a, int b, int top, int bot, string filled, int oldKey, int newKey)
    {
        var list = WindowAtFive();
        var cell = list.cellDict[oldKey];
        var place = At(cell);
        switch (op)
        {
            case Op.Insert:
                // The count is changed before the call, here and for Remove; a move leaves it
                // alone.
                list.cellCount += b;
                list.InsertCells(a, b);
                break;
            case Op.Remove:
                list.cellCount -= b;
                list.RemoveCells(a, b);
                break;
            default:
                list.MoveCell(a, b);
                break;
        }

        Assert.Equal((top, bot), (list.topIndex, list.botIndex));
        Assert.Equal(filled, string.Join(" ", Filled));
        Assert.Same(cell, list.cellDict[newKey]);
        AssertConsistent(list);
        // Every cell starts from where it was; once the moves end, a slot's place follows from the window's first line, which stays put.
        Assert.Equal(place, At(cell));
        Frames(20);
        // Both slots are counted from the window's first line. Remove 8, 2 takes slot 10 to 8 with
        // top 5: 3 - 5 = -2 lines, so the cell ends 200 higher. Insert 2, 3 gives 1 - 1 = 0 and it
        // stays.
        Assert.Equal(place.Y - 100f * (newKey - top - (oldKey - 5)), At(cell).Y, 3);
    }

    /// <summary>
    /// A frame is 0.02 s. Three frames reach 0.06, where the wait ends; eight reach 0.16, inside
    /// the move; fourteen reach 0.28, past its end at 0.26.
    /// </summary>
    [Fact]
    public void Removing_into_the_window_moves_the_later_cells_up_over_two_tenths_after_six_hundredths()
    {
        var list = WindowAtFive();
        var later = list.cellDict[10];
        var removed = new[] { list.cellDict[8], list.cellDict[9] };
        var from = At(later);
        var to = At(list.cellDict[8]);
        list.cellCount -= 2;
        list.RemoveCells(8, 2);

        Assert.Equal(from, At(later));
        Frames(3);
        Assert.Equal(from, At(later));
        Frames(5);
        var mid = At(later);
        Assert.True(mid.Y > from.Y && mid.Y < to.Y, $"{from.Y} < {mid.Y} < {to.Y}");
        Frames(6);
        Assert.Equal(to, At(later));
        Assert.Same(later, list.cellDict[8]);
        // The removed cells came back from the recycle pool for the two slots the window gained at its end.
        Assert.Equal(removed, new[] { list.cellDict[12], list.cellDict[13] });
        Assert.Empty(Asked);
    }

    [Fact]
    public void A_re_sort_during_a_re_sort_completes_the_old_moves_and_goes_on_from_where_each_cell_was()
    {
        var list = WindowAtFive();
        var cell = list.cellDict[12];
        list.cellCount--;
        list.RemoveCells(8, 1);
        // Copied, because the second edit changes list.tweens and the old moves are still needed
        // for the checks.
        var first = list.tweens.ToList();
        Frames(8);
        var mid = At(cell);

        list.cellCount--;
        list.RemoveCells(8, 1);

        Assert.All(first, t => Assert.False(t.IsActive()));
        Assert.DoesNotContain(list.tweens, first.Contains);
        // The old move was 0.16 s in. Ending it must not make the cell jump to the old target, so
        // the new move starts from the place noted before.
        Assert.Equal(mid, At(cell));
        Frames(20);
        Assert.Same(cell, list.cellDict[10]);
        Assert.Equal(At(list.cellDict[9]).Y - 100f, At(cell).Y, 3);
    }

    [Fact]
    public void Moving_slot_two_to_seven_moves_three_to_seven_up_and_brings_the_moved_line_into_view()
    {
        var list = List(l =>
        {
            l.cellCount = 100;
            l.GetNewCell = Supply(48f);
        }, h: 500f);
        Frames(1);
        Assert.Equal((0, 10), (list.topIndex, list.botIndex));
        var cells = Enumerable.Range(0, 11).Select(i => list.cellDict[i]).ToArray();
        list.MoveCell(2, 7);

        for (var i = 3; i <= 7; i++)
            Assert.Same(cells[i], list.cellDict[i - 1]);
        Assert.Same(cells[2], list.cellDict[7]);
        // Its line lies within the view already.
        Assert.Equal(MathUtil.EMPTY_FLOAT, list.slideTarget);
        Frames(15);
        Assert.Equal(At(cells[8]).Y + 50f, At(cells[2]).Y, 3);

        list.MoveCell(2, 10);
        // Line 10 spans 505 to 553: the list slides until its end and the gap show.
        Assert.Equal(55f, list.slideTarget);
        Frames(60);
        Assert.Equal(55f, list.GetCurrTopOffset(), 3);
        AssertConsistent(list);
    }

    [Fact]
    public void Special_cells_take_integral_indices_after_the_logic_cell_and_equal_ones_keep_their_order()
    {
        var list = Rows(10);
        Frames(1);
        RectTransform Cell(string name) => (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        var three = Cell("three");
        var half = Cell("half");
        var halfToo = Cell("halfToo");
        // A whole index is stored with 0.03 added, so it sorts behind logic cell 3, while 2.5
        // already lies between two cells and stays. ChangeSpecialCellIndex below stores its 5 as
        // given.
        list.AddSpecialCellAt(3, three, true, false);
        list.AddSpecialCellAt(2.5f, half, true, false);
        list.AddSpecialCellAt(2.5f, halfToo, true, false);

        Assert.Equal([2.5f, 2.5f, 3.03f], list.specialCellDict.Select(i => i.index));
        Assert.Equal([half, halfToo, three], list.specialCellDict.Select(i => i.rt));
        Assert.Equal([2f, 2.5f, 2.5f, 3f, 3.03f, 4f], Enumerable.Range(2, 6).Select(list.GetLogicIndex));

        list.ChangeSpecialCellIndex(5, three, true);
        Assert.Equal(5f, list.specialCellDict[^1].index);
        Frames(1);
        AssertConsistent(list);
    }

    [Fact]
    public void Adding_a_special_cell_into_the_window_inserts_its_slot_unasked_and_removing_it_fades_it_out()
    {
        var list = Rows(10);
        Frames(1);
        var header = (RectTransform)new GameObject("header", typeof(RectTransform)).transform;
        header.sizeDelta = new Vector2(50f, 40f);
        var fader = header.gameObject.AddComponent<RecordingFader>();
        header.SetParent(list.specialCellPool, false);
        var second = list.cellDict[1];
        Filled.Clear();
        // Index 0.5 falls between logic cells 0 and 1, which makes it display slot 1 and pushes
        // the old slot 1 to 2. The width is stretched from 50 to 300 - 5 - 5 = 290.
        list.AddSpecialCellAt(0.5f, header, false, true);

        Assert.Same(header, list.cellDict[1]);
        Assert.Same(second, list.cellDict[2]);
        Assert.Empty(Filled);
        Assert.Equal(290f, header.rect.width);

        list.RemoveSpecialCell(header, false);
        Assert.Same(second, list.cellDict[1]);
        // The cell leaves its slot at once and fades under the dying pool, so the slots close up
        // without waiting for the fade.
        Assert.Same(list.dyingPool, header.parent);
        Assert.Contains("FadeOut:True", fader.Calls);
        AssertConsistent(list);
    }

    [Fact]
    public void A_removed_special_cell_is_not_handed_to_another_slot()
    {
        // No recycled cell waits in the pool: without care the rebuild would take the special cell from it.
        var list = Rows(3);
        Frames(1);
        Assert.Equal(0, list.recyclePool!.childCount);
        var header = (RectTransform)new GameObject("header", typeof(RectTransform)).transform;
        header.sizeDelta = new Vector2(50f, 40f);
        list.AddSpecialCellAt(0.5f, header, false, false);
        list.cellCount++;
        list.InsertCells(3, 1);
        list.RemoveSpecialCell(header, true);
        Frames(1);

        // cellDict and the lines hold cells separately, so both are searched, by identity and not
        // by equality.
        Assert.DoesNotContain(list.cellDict.Values, c => ReferenceEquals(c, header));
        Assert.DoesNotContain(list.visibleLines.SelectMany(l => l.cells), c => ReferenceEquals(c, header));
        AssertConsistent(list);
    }

    [Fact]
    public void Removing_the_tail_with_the_window_past_the_new_end_rebuilds_from_the_last_slot()
    {
        var list = WindowAtFive();
        // Slots 3 to 99 go, and with them the whole window 5 to 13; slot 2 is the last one left to
        // build from.
        list.cellCount = 3;
        list.RemoveCells(3, 97);

        Assert.Equal((2, 2), (list.topIndex, list.botIndex));
        Assert.Equal("2", string.Join(" ", Filled));
        AssertConsistent(list);
    }

    [Fact]
    public void A_re_sort_during_the_first_fade_in_leaves_no_cell_half_faded()
    {
        var list = Rows(20, l => l.GetNewCell = Supply(dress: go => go.AddComponent<Fader>().easeTime = 0.3f));
        // Three frames are 0.06 s of a 0.3 s fade, so the re-sort falls inside it; 150 more give
        // it 3 s to reach full alpha.
        Frames(3);
        list.ReSort();
        Frames(150);

        foreach (var cell in list.cellDict.Values)
            Assert.Equal(1f, cell.gameObject.GetComponent<CanvasGroup>()!.alpha, 3);
        AssertConsistent(list);
    }

    [Fact]
    public void FadeOut_empties_the_list_for_good_and_its_cells_fade_under_the_dying_pool()
    {
        var list = Rows(20, l => l.GetNewCell = Supply(dress: go => go.AddComponent<RecordingFader>()));
        Frames(1);
        var cells = list.cellDict.Values.ToList();
        list.FadeOut(false);

        Assert.Equal(0, list.cellCount);
        Assert.True(list.dying);
        Assert.Empty(list.cellDict);
        Assert.All(cells, c =>
        {
            Assert.Same(list.dyingPool, c.parent);
            Assert.Contains("FadeOut:True", c.gameObject.GetComponent<RecordingFader>()!.Calls);
        });
        // The next frames run with a count of 0 and leave no lines, while dying stays set.
        Frames(2);
        Assert.Empty(list.visibleLines);
        Assert.True(list.dying);
    }
}
