/*
 * Checks that Lua scripts can use the extended controls as C# code does. One test reads the static
 * tuning values of the button, toggle and scroller and writes one back; the other hands a button
 * and a pointer record to a script, which subscribes to the events and calls the pointer handlers
 * itself. No driver table is set up, since neither test binds an owner.
 */
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using VantorLib.UI;

namespace Vantor.Tests.lua;

/// <summary>What the scripts reach of the extended controls and the scroller.</summary>
public sealed class ControlsScriptTests() : LuaBindingTestBase(withDriver: false)
{
    [Fact]
    public void The_class_wide_values_are_readable_and_writable_from_Lua()
    {
        // %g keeps six significant digits, so a float such as 0.4 prints as 0.4 without its
        // rounding tail.
        Assert.Equal("20 1 20 200 8000 30 2500 3 0.4", Eval("""
            string.format('%g %g %g %g %g %g %g %g %g', VantorLib.UI.ButtonEx.MAX_CLICK_DISTANCE, VantorLib.UI.ButtonEx.HOLD_TIME,
              VantorLib.UI.ToggleEx.MAX_CLICK_DISTANCE, VantorLib.UI.ScrollView.BounceSpdMuti, VantorLib.UI.ScrollView.BounceSpdAdded,
              VantorLib.UI.ScrollView.MinBouncedSpd, VantorLib.UI.ScrollView.LerpMuti, VantorLib.UI.ScrollView.def_resistance,
              VantorLib.UI.ScrollView.def_autoscrollWaitTime)
            """));
        // HOLD_TIME is static and outlives this test, so it is put back even when the assertion
        // fails.
        try
        {
            Run("VantorLib.UI.ButtonEx.HOLD_TIME = 2");
            Assert.Equal(2f, ButtonEx.HOLD_TIME);
        }
        finally
        {
            ButtonEx.HOLD_TIME = 1f;
        }
    }

    [Fact]
    public void A_script_drives_a_button_with_a_pointer_record_and_hears_its_click_and_hold()
    {
        var go = new GameObject("Button", typeof(RectTransform));
        var button = go.AddComponent<ButtonEx>();
        Lua.SetGlobal("button", button);
        Lua.SetGlobal("press", new PointerEventData(EventSystem.current) { pointerId = 3, position = new Vector2(5, 5) });
        Run("""
            heard = {}
            button.onClick:AddListener(function() heard[#heard + 1] = 'click' end)
            button.onHold:AddListener(function(e) heard[#heard + 1] = 'hold ' .. e.pointerId end)
            button:OnPointerDown(press)
            button:OnPointerClick(press)
            button:OnPointerDown(press)
            """);
        // The second press gets no click, so only passing frames can turn it into the hold, which
        // reports pointerId 3 from the record.
        for (var i = 0; i < 12; i++)
            Host.RunFrame();

        Assert.Equal("click,hold 3", Eval("table.concat(heard, ',')"));
    }
}
