/*
 * Checks which lines a TableView keeps built as it scrolls, resets, jumps and meets failing
 * callbacks. Lists come from the base class's Rows or List, whose setup runs before the list
 * wakes; a frame or a direct RefreshNow then builds the lines, and the tests read the window's
 * indices, edges and pools. Asked and Filled record the supplier and fill calls, so a test can
 * tell a new cell from a recycled one. AssertConsistent is called after a change to show that
 * lines, cell map and edge indices still agree.
 */
using System.Numerics;
using System.Text;
using Platform;
using Platform.UI;
using VantorLib;
using VantorLib.UI;

namespace Vantor.Tests.ui;

public sealed class TableViewWindowTests : TableViewTestBase
{
    /// <summary>
    /// With no rows there is no last line to measure, so the end of the range stays at
    /// float.MaxValue, which also keeps the list from counting as fitting its view. The frame
    /// clears needRefresh although nothing was built, and inited stays false.
    /// </summary>
    [Fact]
    public void An_empty_list_builds_no_line_keeps_its_end_open_and_is_not_locked()
    {
        var list = Rows(0);
        Frames(1);
        Assert.Empty(list.visibleLines);
        Assert.Equal(float.MaxValue, list.GetCurrSize().Y);
        Assert.False(list.locked);
        Assert.False(list.inited);
        Assert.False(list.needRefresh);
    }

    [Fact]
    public void The_first_frame_fills_the_view_with_lines_until_past_its_end()
    {
        var list = Rows(100);
        // Waking marks the list for a refresh but builds nothing yet, so the frame that follows
        // does the first fill.
        Assert.True(list.needRefresh);
        Frames(1);
        // lines end at 103, 203, ... 703: the seventh is the first to reach past 600 + CREATE_GAP
        Assert.Equal(7, list.visibleLines.Count);
        Assert.Equal((0, 6), (list.topIndex, list.botIndex));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Asked);
        // Equal sequences show that a cell is supplied and filled under the same logic index, in
        // ascending order.
        Assert.Equal(Asked, Filled);
        Assert.True(list.inited);
        // every row is stretched across the line less the side gaps and sits below the last
        Assert.Equal(290f, list.cellDict[3].rect.width);
        // row 3 spans flow 305 to 403, so container y -403 to -305; its pivot is its centre
        Assert.Equal(new Vector3(10f + 145f, -403f + 49f, 0f), list.cellDict[3].localPosition);
        AssertConsistent(list);
        Assert.Equal(0f, list.GetCurrSize().X);
        // The range's end becomes a real number once the last row is built; with row 99 still
        // unbuilt it stays open. The start is known at once: first line at 5 less the start gap of
        // 5.
        Assert.Equal(float.MaxValue, list.GetCurrSize().Y);
    }

    /// <summary>
    /// A list locks when its range is empty, that is, when start and end of GetCurrSize coincide.
    /// Locking also switches autoScroll off and sets speed to 0, so both are given values
    /// beforehand to make the change visible.
    /// </summary>
    [Fact]
    public void Content_that_fits_locks_and_stops_auto_scrolling_and_unlocks_when_it_grows()
    {
        var list = Rows(3, l =>
        {
            // Without this the end gap of 5 would be added to the range's end and the list would
            // not lock, as the next test shows.
            l.endGap = 0f;
            l.autoScroll = true;
            l.speed = 50f;
        });
        Frames(1);
        // top 0 (5 - startGap), bottom max(303 - 600, 0) + 0
        Assert.Equal(new Vector2(0f, 0f), list.GetCurrSize());
        Assert.True(list.locked);
        Assert.False(list.autoScroll);
        Assert.Equal(0f, list.speed);

        // A changed cellCount takes effect through Refresh and the next frame. Thirty rows end at
        // flow 3003, well past the 600 of the view, so the range opens and the lock goes.
        list.cellCount = 30;
        list.Refresh();
        Frames(1);
        Assert.False(list.locked);

        // A linked-list drag holds the lock.
        list.cellCount = 3;
        list.Reset(true);
        Frames(1);
        Assert.True(list.locked);
        // With a nonzero lockedByDrag the same growth to 30 rows that unlocked the list above
        // leaves it locked.
        list.lockedByDrag = 1;
        list.cellCount = 30;
        list.Refresh();
        Frames(1);
        Assert.True(list.locked);
    }

    [Fact]
    public void With_the_default_end_gap_fitting_content_leaves_a_range_of_five_and_stays_unlocked()
    {
        var list = Rows(3);
        Frames(1);
        // The start is 5 - 5 = 0; the end is max(303 - 600, 0) + 5 = 5. The rows fit, yet the
        // range is not empty, so the list can still move by the gap.
        Assert.Equal(new Vector2(0f, 5f), list.GetCurrSize());
        Assert.False(list.locked);
    }

    [Fact]
    public void Lines_leave_only_past_the_remove_gap_and_their_cells_wait_inactive_in_the_recycle_pool()
    {
        var list = Rows(100);
        Frames(1);
        // line 0 ends at 103: it stays while 103 >= offset - 120
        Scroll(list, 223f);
        Assert.Equal(0, list.topIndex);
        var first = list.cellDict[0];
        Scroll(list, 224f);
        Assert.Equal((1, 8), (list.topIndex, list.botIndex));
        AssertConsistent(list);
        Assert.False(first.gameObject.activeSelf);
        Assert.Same(list.recyclePool, first.parent);

        // the next line at the end takes it back instead of asking for a new one
        Scroll(list, 325f);
        Assert.Equal(9, list.botIndex);
        Assert.Same(first, list.cellDict[9]);
        Assert.True(first.gameObject.activeSelf);
        Assert.DoesNotContain(9, Asked);
        Assert.Contains(9, Filled);

        // Scrolling back makes lines at the far end leave in turn, so the pool holds cells again
        // and their inactive state can be checked.
        Scroll(list, 0f);
        Assert.Equal(0, list.topIndex);
        AssertConsistent(list);
        var pool = list.transform.Find("RecyclePool")!;
        Assert.True(pool.childCount > 0);
        for (var i = 0; i < pool.childCount; i++)
            Assert.False(pool.GetChild(i).gameObject.activeSelf);
        Assert.Same(list.recyclePool, pool);
    }

    [Fact]
    public void Without_recycling_cells_of_lines_that_leave_are_destroyed_at_once()
    {
        var list = Rows(100, l => l.enableRecycle = false);
        Frames(1);
        var first = list.cellDict[0];
        Scroll(list, 300f);
        Frames(1);
        Assert.False(first.IsAlive);
        Assert.Equal(0, list.transform.Find("RecyclePool")!.childCount);
        Assert.Equal(0, list.transform.Find("DyingPool")!.childCount);
    }

    [Fact]
    public void Reset_in_place_rebuilds_the_window_where_it_was_and_reset_to_start_returns_to_index_0()
    {
        var list = Rows(100);
        Frames(1);
        Scroll(list, 450f);
        var top = list.topIndex;
        // ToList copies the positions now. A bare Select would be evaluated at the later
        // assertion, after the reset had emptied and refilled the window.
        var tops = list.visibleLines.Select(l => l.top).ToList();
        // Reset empties the window at once, while the rebuilding waits for the next frame. Passing
        // false keeps the offset and the flow position of the lines.
        list.Reset(false);
        Assert.Empty(list.visibleLines);
        Frames(1);
        Assert.Equal((top, 450f), (list.topIndex, list.currTopOffset));
        Assert.Equal(tops, list.visibleLines.Select(l => l.top));
        AssertConsistent(list);

        list.Reset(true);
        Frames(1);
        Assert.Equal((0, 0f, 5f), (list.topIndex, list.currTopOffset, list.currTop));
        AssertConsistent(list);
    }

    /// <summary>
    /// The start offset is minus half the view, -600 / 2 = -300, which puts flow 0 at the view's
    /// centre. The second check runs no frame, so Reset itself must move the offset.
    /// </summary>
    [Fact]
    public void Reset_to_start_centres_the_start_for_centred_lists()
    {
        var list = Rows(100, l => l.bounceType = BOUNCE_TYPE.TO_CENTER);
        Frames(1);
        Assert.Equal(-300f, list.currTopOffset);
        // line 0 is centred at the range's top: 5 - 300 + 49
        Assert.Equal(-246f, list.GetCurrSize().X);
        Scroll(list, 200f);
        list.Reset(true);
        Assert.Equal(-300f, list.currTopOffset);
    }

    [Fact]
    public void A_static_list_lays_out_its_pool_never_calls_lua_and_reset_only_scrolls_back()
    {
        // The cells of a static list are the children of its pool. No cellCount is set here: the
        // list takes it from the three children and moves them into its container, which leaves
        // the pool empty.
        var pool = new GameObject("Pool");
        for (var i = 0; i < 3; i++)
        {
            var cell = new GameObject("static" + i, typeof(RectTransform));
            ((RectTransform)cell.transform).sizeDelta = new Vector2(100f, 98f);
            cell.transform.SetParent(pool.transform, false);
        }
        var list = List(l =>
        {
            l.isStatic = true;
            l.specialCellPool = pool.transform;
            // Both callbacks are supplied so that the empty Asked and Filled below prove they were
            // not called, rather than merely absent.
            l.GetNewCell = Supply();
            l.LuaCellApplyData = Fill;
        });
        Frames(2);
        Assert.Equal(3, list.cellCount);
        Assert.Equal(3, list.visibleLines.Count);
        Assert.Equal(0, pool.transform.childCount);
        Assert.All(list.visibleLines, l => Assert.Equal(list.con, l.cells[0].parent));
        Assert.Empty(Asked);
        Assert.Empty(Filled);

        // No frame runs between moving the offset and the assertions, so Reset must scroll back by
        // itself and leave the three lines standing. ResetStatic must also end with three lines
        // and no supplier call.
        list.currTopOffset = 50f;
        list.Reset();
        Assert.Equal(0f, list.currTopOffset);
        Assert.Equal(3, list.visibleLines.Count);

        list.ResetStatic();
        Assert.Equal(3, list.visibleLines.Count);
        Assert.Empty(Asked);
    }

    [Fact]
    public void A_static_list_without_its_pool_logs_the_error_and_builds_nothing()
    {
        var list = List(l => l.isStatic = true);
        // The list has a special cell pool after waking even though none was assigned, so it has
        // to be destroyed to reach the error. DestroyImmediate makes it gone before ResetStatic
        // looks for it. The message ends with the GameObject's name, "List".
        EngineObject.DestroyImmediate(list.specialCellPool!.gameObject);
        list.ResetStatic();
        Assert.Contains(Logs, e => e.Type == LogType.Error && e.Message == "Static But No Pool:List");
        Assert.Empty(list.visibleLines);
    }

    [Fact]
    public void Without_a_supplied_cell_a_filler_named_by_its_index_takes_the_slot_with_a_fader()
    {
        // The filler's height is random, so a fixed seed makes the run repeatable; the assertion
        // on it still accepts the whole range of 200 to 280.
        RandomSource.InitState(5);
        var list = List(l =>
        {
            l.cellCount = 4;
            l.GetNewCell = (_, _) => null;
        });
        Frames(1);
        var cell = list.cellDict[2];
        Assert.Equal("cell_2", cell.name);
        var fader = cell.GetComponent<Fader>()!;
        // For index 2 the delay checked next comes to about 0.153 + 0.174 = 0.328 seconds.
        Assert.Equal((0.1f, true, 0f, false, new Vector3(0f, 0f, -0.9f), 0.3f), (fader.delayAsCell, fader.autoRotation, fader.delayOutAuto, fader.autoFocus, fader.focus, fader.easeTime));
        // its own wait by position, plus the first fill's delay as a cell
        Assert.Equal(0.1f * MathF.Pow(2f, 0.618f) + 0.1f * MathF.Pow(2f, 0.8f), fader.delayIn, 5);
        var image = cell.GetComponent<Image>()!;
        Assert.Equal(1f, image.color.a);
        // the width is stretched across the line; the height is 200 + 80 u
        Assert.InRange(cell.rect.height, 200f, 280f);
        Assert.Equal(290f, cell.rect.width);

        // Without any supplier the same happens.
        var bare = List(l => l.cellCount = 2);
        Frames(1);
        Assert.Equal("cell_0", bare.cellDict[0].name);
    }

    /// <summary>
    /// The recorded calls separate the two paths. In the first fill a cell is initialised and given
    /// a delay of its index to the power 0.8: 0 for row 0 and about 2.408 for row 3. A line built
    /// later by scrolling gets ClearTweens alone, without Init or a delay.
    /// </summary>
    [Fact]
    public void Cells_of_the_first_fill_fade_in_by_position_and_later_lines_only_clear_their_tweens()
    {
        var list = Rows(100, l => l.GetNewCell = (_, i) =>
        {
            var go = new GameObject("row" + i, typeof(RectTransform));
            ((RectTransform)go.transform).sizeDelta = new Vector2(98f, 98f);
            go.AddComponent<RecordingFader>();
            return (RectTransform)go.transform;
        });
        Frames(1);
        Assert.Equal(["Init:True", "AddDelayAsCell:0", "SetAutoFadeIn:True"], list.cellDict[0].GetComponent<RecordingFader>()!.Calls);
        Assert.Equal(["Init:True", "AddDelayAsCell:" + MathF.Pow(3f, 0.8f).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), "SetAutoFadeIn:True"],
            list.cellDict[3].GetComponent<RecordingFader>()!.Calls);
        Scroll(list, 150f);
        Assert.Equal(["ClearTweens"], list.cellDict[list.botIndex].GetComponent<RecordingFader>()!.Calls);
    }

    /// <summary>
    /// The item's index of 2.5 places the header after row 2, in slot 3, and later rows move on by
    /// one slot. Seven slots are therefore filled with six logic indices, 0 to 5, and slot 4 holds
    /// row 3.
    /// </summary>
    [Fact]
    public void A_special_cell_takes_its_slot_without_lua_and_goes_back_to_its_pool_when_its_line_leaves()
    {
        var header = (RectTransform)new GameObject("header", typeof(RectTransform)).transform;
        header.sizeDelta = new Vector2(100f, 98f);
        var list = Rows(100, l => l.specialCellDict.Add(new SpecialCellIndexItem(2.5f, header)));
        Frames(1);
        Assert.Same(header, list.cellDict[3]);
        Assert.Equal([0, 1, 2, 3, 4, 5], Asked);
        Assert.Equal(Asked, Filled);
        // The limit is 480, past the header line's end at 403. The header returns to the special
        // pool, not the recycle pool, and stays active itself: the inactive pool above it is what
        // hides it.
        Scroll(list, 600f);
        Assert.Same(list.specialCellPool, header.parent);
        Assert.False(list.specialCellPool!.gameObject.activeSelf);
        Assert.True(header.gameObject.activeSelf);
        AssertConsistent(list);
    }

    [Fact]
    public void Goto_empties_the_window_and_puts_the_index_at_the_start_edge()
    {
        var list = Rows(1000);
        Frames(1);
        list.Goto(500);
        Assert.Equal(0f, list.slideTarget);
        Frames(1);
        AssertConsistent(list);
        // The line is found by index, since the test does not require 500 to be the topmost line
        // built.
        var line = list.visibleLines.First(l => l.startIdx == 500);
        Assert.Equal(list.currTopOffset, line.top);
        Assert.Equal(0f, list.speed);
        // The list is already there: the slide ends in the first frame.
        Assert.Equal(MathUtil.EMPTY_FLOAT, list.slideTarget);

        // Jumping again while lines are on show supplies no slot twice.
        list.Goto(498);
        Frames(1);
        AssertConsistent(list);
        Assert.Equal(list.currTopOffset, list.visibleLines.First(l => l.startIdx == 498).top);
    }

    /// <summary>
    /// Goto sets the offset before row 10 is built, so it needs a length from elsewhere: the sample
    /// cell, 98 high. Half of it less half the view gives 49 - 300 = -251, for the offset and the
    /// slide target alike.
    /// </summary>
    [Fact]
    public void Goto_on_a_centred_list_centres_the_sample_cells_length()
    {
        var sample = new GameObject("Sample", typeof(RectTransform));
        ((RectTransform)sample.transform).sizeDelta = new Vector2(100f, 98f);
        var list = Rows(1000, l =>
        {
            l.bounceType = BOUNCE_TYPE.TO_CENTER;
            l.sampleCell = sample;
        });
        Frames(1);
        list.Goto(10);
        Assert.Equal(49f - 300f, list.currTopOffset);
        Assert.Equal(49f - 300f, list.slideTarget);
        Frames(1);
        AssertConsistent(list);
    }

    [Fact]
    public void Scrolled_to_the_end_over_ten_thousand_rows_the_list_creates_only_a_window_of_cells()
    {
        var list = Rows(10000);
        Frames(1);
        var steps = 0;
        // The range's end is float.MaxValue until the last row is built, so Min limits the step
        // just at the end. About 25,000 steps of 40 cover the 1,000,000 of flow; the cap of
        // 100,000 stops a list that never arrives.
        while (list.currTopOffset < list.GetCurrSize().Y && steps++ < 100000)
            Scroll(list, MathF.Min(list.currTopOffset + 40f, list.GetCurrSize().Y));
        Assert.Equal(9999, list.botIndex);
        AssertConsistent(list);
        // ceil((L + 2 REMOVE_GAP) / (h + line_gap)) + 2 with L 600, rows 98 and gaps 2
        var bound = (int)MathF.Ceiling((600f + 2f * TableView.REMOVE_GAP) / 100f) + 2;
        // With a remove gap of 120 the bound is ceil(840 / 100) + 2 = 11 cells. Filled still
        // reaches 10000, one fill per row, because the offset never goes back.
        Assert.InRange(Asked.Count, 1, bound);
        Assert.Equal(10000, Filled.Count);
    }

    [Fact]
    public void A_refresh_asked_for_from_the_lists_own_callback_waits_for_the_next_frame()
    {
        // Declared first because the callback captures it; it is assigned by the time the first
        // frame runs the callback.
        TableView? list = null;
        var calls = 0;
        list = Rows(50, l => l.LuaCellApplyData = (_, _, _) =>
        {
            calls++;
            // Called from inside a refresh, this must only set needRefresh. The following frame
            // finds the window complete, fills nothing, and so calls no callback that would ask
            // again: the count stays at 7.
            list!.RefreshNow();
        });
        Frames(1);
        Assert.Equal(7, calls);
        Assert.True(list.needRefresh);
        AssertConsistent(list);
        Frames(1);
        Assert.False(list.needRefresh);
        Assert.Equal(7, calls);
    }

    [Fact]
    public void Resetting_the_list_from_its_fill_callback_is_refused_and_the_window_stays_whole()
    {
        TableView? list = null;
        list = Rows(50, l => l.LuaCellApplyData = (_, _, i) =>
        {
            if (i == 2)
                list!.Goto(30);
        });
        list.needRefresh = false;
        var e = Assert.Throws<InvalidOperationException>(list.RefreshNow);
        Assert.Contains("cannot be reset while it supplies or fills a cell", e.Message);
        Assert.Equal((0, 1), (list.topIndex, list.botIndex));
        AssertConsistent(list);

        // From the line callback, once the line is whole, a reset is fine.
        var resets = 0;
        list.LuaCellApplyData = null;
        list.newCallback = () =>
        {
            // Resets on the first call alone; otherwise the lines rebuilt after a reset would
            // trigger another one.
            if (resets++ == 0)
                list.Reset(false);
        };
        Frames(1);
        list.RefreshNow();
        AssertConsistent(list);
    }

    [Fact]
    public void A_callback_error_ends_the_refresh_and_leaves_the_window_as_before_the_line()
    {
        // The callback captures this variable, so setting it to -1 later lets the same callback
        // succeed.
        var failAt = 4;
        var list = Rows(100, l => l.LuaCellApplyData = (_, _, i) =>
        {
            if (i == failAt)
                throw new InvalidOperationException("script error at " + i);
        });
        list.needRefresh = false;
        var e = Assert.Throws<InvalidOperationException>(list.RefreshNow);
        Assert.Equal("script error at 4", e.Message);
        Assert.Equal(4, list.visibleLines.Count);
        Assert.Equal((0, 3), (list.topIndex, list.botIndex));
        AssertConsistent(list);
        Assert.Equal(1, list.recyclePool!.childCount);

        failAt = -1;
        list.RefreshNow();
        Assert.Equal(7, list.visibleLines.Count);
        AssertConsistent(list);
        Assert.Equal(0, list.recyclePool.childCount);
    }

    /// <summary>
    /// The anchors stretch the list over its parent and sizeDelta takes 136 off the height, so 1000
    /// implies a canvas 1136 high. The start offset and dragOverOffset are half that length and are
    /// checked before any frame, so the length must be right as the list wakes inside Instantiate.
    /// </summary>
    [Fact]
    public void A_list_waking_in_a_fresh_template_has_its_real_length()
    {
        const string text = """
            { "template": 1,
              "root": { "name": "Screen", "components": [ { "type": "Platform.RectTransform" }, { "type": "Platform.Canvas" } ],
                "children": [
                  { "name": "List", "components": [
                      { "type": "Platform.RectTransform", "values": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-40, -136] } },
                      { "type": "VantorLib.UI.TableView", "values": { "cellCount": 100, "bounceType": "TO_CENTER" } } ] } ] } }
            """;
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().Add("screen.template", Encoding.UTF8.GetBytes(text), AssetKind.Template).ToArray())!;
        var clone = EngineObject.Instantiate(bundle.LoadAsset<GameObject>("Screen")!);
        Assert.DoesNotContain(Logs, e => e.Type is LogType.Error or LogType.Exception);
        var list = clone.transform.Find("List")!.GetComponent<TableView>()!;
        Assert.Equal(1000f, list.getLength());
        Assert.Equal(-500f, list.currTopOffset);
        Assert.Equal(500f, list.dragOverOffset);
        Frames(1);
        Assert.Equal(100, list.cellCount);
        AssertConsistent(list);
    }
}
