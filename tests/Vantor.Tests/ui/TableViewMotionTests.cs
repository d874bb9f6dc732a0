using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using Scripting;
using VantorLib;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>The list in motion under injected pointers on a 0.02 s clock: the drag, the glide, the snaps, the auto-scroll and linked lists.</summary>
public sealed class TableViewMotionTests : TableViewTestBase
{
    // The canvas covers the 640 x 1136 screen; a list 300 x 600 sits in its middle.
    private const float PressX = 320f, PressY = 568f;

    /// <summary>Rows the pointer can hit: the list object carries an image.</summary>
    private TableView Touchable(int count, Action<TableView>? setup = null)
    {
        var list = Rows(count, l =>
        {
            l.gameObject.AddComponent<Image>();
            setup?.Invoke(l);
        });
        Host.RunFrame();
        return list;
    }

    /// <summary>Drags pointer 1 from the press point by (dx, dy) in even steps, calling <paramref name="each"/> after every frame.</summary>
    private void Drag(float dx, float dy, int frames, Action? each = null, bool release = true) =>
        DragPointer(PressX, PressY, dx, dy, frames, each, release);

    /// <summary>Runs frames until the list has stood still for five frames (at most 20 s of clock).</summary>
    private void Settle(TableView list)
    {
        // A snapping list that arrived looks for its line again in the next frame, so one still frame is not yet rest.
        var still = 0;
        for (var i = 0; i < 1000 && still < 5; i++)
        {
            var before = list.GetCurrTopOffset();
            Host.RunFrame();
            still = list.GetCurrTopOffset() == before && list.speed == 0f ? still + 1 : 0;
        }
        Assert.True(still >= 5, "the list did not come to rest");
    }

    [Theory]
    [InlineData(1.9f, 0f)]
    // g = (10 / 20 − 0.1) / 0.9, a = g² · 20
    [InlineData(10f, 3.9506f)]
    [InlineData(20f, 20f)]
    [InlineData(150f, 150f)]
    public void A_small_move_is_damped_and_from_twenty_units_the_list_follows_one_to_one(float dy, float expected)
    {
        var list = Touchable(100);
        Drag(0f, dy, 5, release: false);

        Assert.Equal(expected, list.GetCurrTopOffset(), 3);
    }

    [Fact]
    public void Once_past_twenty_units_a_drag_back_below_them_still_follows_the_pointer()
    {
        var list = Touchable(100);
        Drag(0f, 40f, 4, release: false);
        Pointer(PressX, PressY + 10f, true);

        Assert.Equal(10f, list.GetCurrTopOffset(), 3);
    }

    [Fact]
    public void Overscroll_never_passes_the_reach_and_a_release_lands_exactly_on_the_end()
    {
        var list = Touchable(100);
        var least = 0f;
        Drag(0f, -3000f, 60, () => least = MathF.Min(least, list.GetCurrTopOffset()));

        // The reach is 360, within half and all of the view's 600.
        Assert.InRange(least, -360f, -300f);
        Settle(list);
        Assert.Equal(0f, list.GetCurrTopOffset());
    }

    [Fact]
    public void Without_a_reach_the_list_lands_on_its_end_at_once()
    {
        var list = Touchable(12);
        list.dragOverOffset = 0f;
        Scroll(list, 700f);
        Host.RunFrame();

        Assert.Equal(608f, list.GetCurrTopOffset());
        Assert.Equal(0f, list.speed);

        // Moving while already on its target: the spring speed would be 0 / 0.
        Scroll(list, 300f);
        list.speed = -1000f;
        list.SetTarget(300f);
        Host.RunFrame();
        Host.RunFrame();
        Assert.Equal(300f, list.GetCurrTopOffset());
    }

    [Fact]
    public void A_flick_glides_on_with_resistance_and_slows_down()
    {
        var list = Touchable(1000);
        Drag(0f, 300f, 5);
        var released = list.GetCurrTopOffset();
        var speed = list.speed;
        Host.RunFrame();
        Assert.True(list.speed < speed && list.speed > 0f);
        Settle(list);

        // Resistance 3 a second: the glide goes on for about speed / 3.
        Assert.InRange(list.GetCurrTopOffset() - released, speed / 3f * 0.7f, speed / 3f * 1.3f);
    }

    [Fact]
    public void A_flick_past_the_last_row_springs_back_onto_the_end()
    {
        var list = Touchable(12);
        Drag(0f, 800f, 4);
        Settle(list);

        // 12 rows end at 1203; the range ends there less the view, plus the end gap.
        Assert.Equal(608f, list.allBot);
        Assert.Equal(608f, list.GetCurrTopOffset());
    }

    [Fact]
    public void A_centring_flick_rests_on_the_line_under_the_centre_a_third_of_a_second_ahead()
    {
        var changes = new List<int>();
        var list = Touchable(100, l =>
        {
            l.bounceType = BOUNCE_TYPE.TO_CENTER;
            l.LuaIndexChanged = (_, index) => changes.Add(index);
        });
        Settle(list);
        Assert.Equal(-246f, list.GetCurrTopOffset());
        Assert.Equal(0, list.chosenIndex);

        var duringDrag = 0;
        Drag(0f, 420f, 6, () => duringDrag = changes.Count, release: false);
        var probe = list.GetCurrTopOffset() + list.speed * 0.3f;
        Pointer(PressX, PressY + 420f, false);
        Settle(list);

        // Line k spans 5 + 100k to 103 + 100k; the view's centre is 300 past the offset.
        var k = (int)MathF.Floor((probe + 300f - 4f) / 100f);
        Assert.Equal(5f + 100f * k + 49f - 300f, list.GetCurrTopOffset(), 3);
        Assert.Equal(k, list.chosenIndex);
        Assert.True(duringDrag > 0);
        Assert.Equal(k, changes[^1]);
        for (var i = 1; i < changes.Count; i++)
            Assert.NotEqual(changes[i - 1], changes[i]);
        // The centre lies 49 into a line spanning 100 with its gap: k − 0.5 + 0.49.
        Assert.Equal(k - 0.01f, list.chosenIndexFloat, 3);
    }

    [Fact]
    public void A_border_list_rests_with_a_line_at_the_start_less_the_line_gap()
    {
        var list = Touchable(100, l => l.bounceType = BOUNCE_TYPE.TO_BORDER);
        Drag(0f, 537f, 8);
        Settle(list);

        var rest = list.GetCurrTopOffset();
        Assert.True(rest > 100f);
        Assert.Equal(0f, (rest + 2f - 5f) % 100f, 3);
    }

    [Fact]
    public void Auto_scroll_moves_at_150_a_second_to_the_end_and_stays_there()
    {
        var list = Touchable(20, l => l.autoScroll = true);
        var start = list.GetCurrTopOffset();
        for (var i = 0; i < 50; i++)
            Host.RunFrame();
        Assert.Equal(start + 150f, list.GetCurrTopOffset(), 2);

        for (var i = 0; i < 600; i++)
            Host.RunFrame();
        Assert.Equal(1408f, list.allBot);
        Assert.Equal(1408f, list.GetCurrTopOffset());
        Assert.True(list.autoScroll);
        Assert.InRange(list.autoScrollWaitTime, 0f, 0.8f);
    }

    [Fact]
    public void A_press_ends_the_auto_scroll_and_a_locked_list_does_not_follow()
    {
        var list = Touchable(20, l => l.autoScroll = true);
        Drag(0f, 100f, 5);
        Assert.False(list.autoScroll);

        list.Lock();
        var at = list.GetCurrTopOffset();
        Drag(0f, 200f, 5);
        Assert.Equal(at, list.GetCurrTopOffset());
        Assert.Empty(list.touchingIds);
    }

    [Theory]
    [InlineData(TABLE_FOCUS.TOP_BOT)]
    [InlineData(TABLE_FOCUS.BOT_TOP)]
    [InlineData(TABLE_FOCUS.LEFT_RIGHT)]
    [InlineData(TABLE_FOCUS.RIGHT_LEFT)]
    public void SetTargetCell_centres_its_cell_for_every_focus(TABLE_FOCUS focus)
    {
        var vertical = TableLine.Focus_Is_Vertical(focus);
        var list = List(l =>
        {
            l.focus = focus;
            l.bounceType = BOUNCE_TYPE.TO_CENTER;
            l.cellCount = 100;
            l.GetNewCell = Supply();
        }, vertical ? 300f : 600f, vertical ? 600f : 300f);
        Settle(list);

        foreach (var index in new[] { 3, 1, 2 })
        {
            var cell = list.cellDict[index];
            list.SetTargetCell(cell);
            Settle(list);

            var centre = new Vector2(list.con.localPosition.X, list.con.localPosition.Y) + new Vector2(cell.localPosition.X, cell.localPosition.Y)
                + (new Vector2(0.5f, 0.5f) - cell.pivot) * cell.rect.size;
            // Along the flow; across it the line places the cell by its own alignment.
            Assert.Equal(0f, vertical ? centre.Y : centre.X, 2);
            Assert.Equal(index, list.chosenIndex);
        }
    }

    [Fact]
    public void A_target_beyond_the_range_lands_on_its_end()
    {
        var list = Touchable(12);
        list.SetTarget(5000f);
        Settle(list);

        Assert.Equal(608f, list.GetCurrTopOffset());
    }

    /// <summary>A vertical list under the pointer, linked to a horizontal one elsewhere that only hears of the gesture through the link.</summary>
    private (TableView Vertical, TableView Horizontal) LinkedPair()
    {
        var horizontal = List(l =>
        {
            l.focus = TABLE_FOCUS.LEFT_RIGHT;
            l.cellCount = 100;
            l.GetNewCell = Supply();
        }, 600f, 300f);
        var vertical = Touchable(100, l =>
        {
            l.lockOtherTable = true;
            l.otherTable = horizontal;
        });
        return (vertical, horizontal);
    }

    [Fact]
    public void A_gesture_across_the_vertical_list_locks_it_and_scrolls_the_horizontal_one()
    {
        var (vertical, horizontal) = LinkedPair();
        Drag(-200f, 10f, 10, () => Assert.False(horizontal.locked), release: false);

        Assert.True(vertical.locked);
        Assert.Equal(1, vertical.lockedByDrag);
        Assert.Equal(200f, horizontal.GetCurrTopOffset(), 3);
        Assert.Equal(0f, vertical.GetCurrTopOffset());

        Pointer(PressX - 200f, PressY + 10f, false);
        Assert.False(vertical.locked);
        Assert.Equal(0, vertical.lockedByDrag);
        Assert.Empty(horizontal.touchingIds);
    }

    [Fact]
    public void A_gesture_along_the_vertical_list_locks_the_horizontal_one_until_the_release()
    {
        var (vertical, horizontal) = LinkedPair();
        Drag(10f, 200f, 10, release: false);

        Assert.True(horizontal.locked);
        Assert.False(vertical.locked);
        Assert.Equal(-1, vertical.lockedByDrag);
        Assert.Equal(200f, vertical.GetCurrTopOffset(), 3);
        var h = horizontal.GetCurrTopOffset();
        Assert.InRange(MathF.Abs(h), 0f, 1f);

        Pointer(PressX + 10f, PressY + 200f, false);
        Assert.False(horizontal.locked);

        // The next gesture is decided afresh.
        Drag(-200f, 0f, 10, release: false);
        Assert.True(vertical.locked);
    }

    [Fact]
    public void Two_lists_linked_to_each_other_pass_an_event_on_once()
    {
        var other = List(l =>
        {
            l.cellCount = 100;
            l.GetNewCell = Supply();
            l.lockOtherTable = true;
        });
        var list = Touchable(100, l =>
        {
            l.lockOtherTable = true;
            l.otherTable = other;
        });
        other.otherTable = list;
        Drag(0f, 200f, 10, release: false);

        Assert.Single(list.touchingIds);
        Assert.Single(other.touchingIds);
        Assert.True(list.locked != other.locked);

        Pointer(PressX, PressY + 200f, false);
        Assert.False(list.locked || other.locked);
        Assert.Empty(list.touchingIds);
        Assert.Empty(other.touchingIds);
    }
}
