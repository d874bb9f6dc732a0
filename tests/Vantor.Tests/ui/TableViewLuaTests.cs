/*
 * Drives a list through script functions set on its fields, with the list handed to Lua as the
 * global named list. NewList builds it in C#; the script sets the callbacks and cellCount, and
 * RefreshNow makes the list call back for cells and data. Script tables record the calls, and the
 * tests read them together with the list's own state.
 */
using System.Numerics;
using Platform;
using Vantor.Tests.lua;
using VantorLib.UI;

namespace Vantor.Tests.ui;

// The list driven by script callbacks, as the game's scripts drive it.
public sealed class TableViewLuaTests : LuaHostTestBase
{
    private TableView NewList()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var go = new GameObject("List", typeof(RectTransform));
        // Inactive while the component is added, so its start-up waits for SetActive(true), when
        // parent and size are set.
        go.SetActive(false);
        go.transform.SetParent(canvas.transform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(300f, 600f);
        var list = go.AddComponent<TableView>();
        go.SetActive(true);
        Lua.SetGlobal("list", list);
        return list;
    }

    [Fact]
    public void Script_callbacks_get_their_table_and_the_floor_of_the_index_and_a_script_error_reaches_the_caller_with_the_window_whole()
    {
        var list = NewList();
        Lua.DoString("""
            owner = { asked = {}, filled = {} }
            list.self = owner
            list.GetNewCell = function(self, index)
                table.insert(self.asked, index)
                local go = Platform.GameObject("row" .. index, Platform.RectTransform)
                go.transform.sizeDelta = System.Numerics.Vector2(98, 98)
                return go.transform
            end
            list.LuaCellApplyData = function(self, cell, index)
                if index == failAt then error("no hero " .. index) end
                table.insert(self.filled, cell.name)
            end
            list.cellCount = 20
            failAt = 4
            """);
        // The error passes from the fill callback through RefreshNow into pcall. Slots 0 to 3 are
        // complete, and the cell made for slot 4 waits in the recycle pool instead of staying half
        // in the window.
        var result = Lua.DoString("local ok, err = pcall(function() list:RefreshNow() end) return ok, tostring(err)");
        Assert.Equal(false, result[0]);
        Assert.Contains("no hero 4", (string)result[1]!);
        Assert.Equal((0, 3), (list.topIndex, list.botIndex));
        Assert.Equal(4, list.cellDict.Count);
        Assert.Equal(1, list.recyclePool!.childCount);

        Lua.DoString("failAt = nil; list:RefreshNow()");
        // Five cells were asked for up to the error and two after it, 7 in all. Rows 0 to 3 appear
        // once among the filled, so the second refresh does not fill them again.
        Assert.Equal((0, 6), (list.topIndex, list.botIndex));
        // the cell made for slot 4 came back from the recycle pool, not from a second call
        Assert.Equal(7L, Lua.DoString("return #owner.asked")[0]);
        Assert.Equal("row0 row1 row2 row3 row4 row5 row6", Lua.DoString("return table.concat(owner.filled, ' ')")[0]);
    }

    [Fact]
    public void A_special_cell_takes_its_slot_unasked_and_the_slots_after_it_ask_for_their_logic_index()
    {
        var list = NewList();
        // 1.5 lies between rows 1 and 2, so the display slots are 0, 1, header, 2, and slot 3 asks
        // for index 2.
        list.specialCellDict.Add(new SpecialCellIndexItem(1.5f, (RectTransform)new GameObject("header", typeof(RectTransform)).transform));
        Lua.DoString("""
            asked = {}
            list.GetNewCell = function(self, index)
                table.insert(asked, index)
                local go = Platform.GameObject("row" .. index, Platform.RectTransform)
                go.transform.sizeDelta = System.Numerics.Vector2(98, 98)
                return go.transform
            end
            list.cellCount = 3
            list:RefreshNow()
            """);
        Assert.Equal("0 1 2", Lua.DoString("return table.concat(asked, ' ')")[0]);
        Assert.Equal(("header", "row2"), (list.cellDict[2].name, list.cellDict[3].name));
        Assert.Equal(1.5f, list.GetLogicIndex(2));
    }

    [Fact]
    public void A_pull_past_the_end_shows_one_loading_sign_and_asks_once_until_pull_to_load_is_turned_off_and_on()
    {
        var list = NewList();
        Lua.DoString("""
            owner = { asks = 0 }
            list.self = owner
            list.GetNewCell = function(self, index)
                local go = Platform.GameObject("row" .. index, Platform.RectTransform)
                go.transform.sizeDelta = System.Numerics.Vector2(98, 98)
                return go.transform
            end
            list.RequireNewData = function(self) self.asks = self.asks + 1 end
            list.cellCount = 12
            list:SetDragBotEnabled(true)
            """);
        list.currTopOffset = 600f;
        list.RefreshNow();
        // 12 rows of 98 with gaps of 2 end at 5 + 1176 + 22 = 1203; plus the end gap 5, less the
        // view of 600, that is 608.
        Assert.Equal(608f, list.allBot);
        void Pull()
        {
            // allBot is read anew in each pull, so the offset lies 50 past the end even if the end
            // has moved.
            list.currTopOffset = list.allBot + 50f;
            list.RefreshNow();
            list.RefreshNow();
        }
        Pull();
        Pull();

        Assert.Equal(1L, Lua.DoString("return owner.asks")[0]);
        var sign = list.reachBotSignInstance!;
        Assert.Equal("LOADING", sign.name);
        // The large index keeps the sign far behind the rows, yet its display slot is 12, right
        // after row 11.
        Assert.Equal(12 + 9999.03f, list.specialCellDict.Single().index);
        Assert.Same(sign, list.cellDict[12]);
        // As wide as the line less its side gaps.
        Assert.Equal((290f, 80f), (sign.rect.width, sign.rect.height));

        // Turning it off removes the sign with its special cell, and after turning it on again the
        // next pull asks once more.
        Lua.DoString("list:SetDragBotEnabled(false)");
        Assert.Null(list.reachBotSignInstance);
        Assert.Empty(list.specialCellDict);
        Lua.DoString("list:SetDragBotEnabled(true)");
        Pull();
        Assert.Equal(2L, Lua.DoString("return owner.asks")[0]);
    }
}
