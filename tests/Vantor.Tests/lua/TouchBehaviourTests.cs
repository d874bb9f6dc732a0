/*
 * Lays out widgets on a canvas, injects pointer positions and checks which Lua handlers fire and
 * in what order. Widget creates an image and its Lua owner table, Touch or Drag then binds
 * handlers to it, and Pointer injects one state and runs one frame. The handlers come from the Lua
 * function rec and append entries such as "front:Down@160" to the shared calls list, which the
 * tests compare as one string. Widget has to come before Touch or Drag, since they read the go
 * field it stores.
 */
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using VantorLib;

namespace Vantor.Tests.lua;

/// <summary>Pointer and drag events from injected pointers, forwarded to Lua.</summary>
public sealed class TouchBehaviourTests : LuaBindingTestBase
{
    private readonly GameObject _canvas;

    public TouchBehaviourTests()
    {
        _canvas = new GameObject("Canvas", typeof(RectTransform));
        _canvas.AddComponent<Canvas>();
        // The X coordinate is floored so that entries hold whole numbers; Y is not recorded.
        Run("""
            function rec(what)
              return function(owner, data) calls[#calls + 1] = owner.name .. ':' .. what .. '@' .. math.floor(data.position.X) end
            end
            """);
    }

    /// <summary>An image with its lower-left corner at (x, y) in screen pixels, bound to an owner table of its name.</summary>
    private GameObject Widget(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent ?? _canvas.transform, false);
        var rect = (RectTransform)go.transform;
        // With anchors and pivot at zero, the position is measured from the parent's lower-left
        // corner to the widget's own, so it equals screen pixels for a widget directly on the
        // canvas.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(w, h);
        // x and y are screen pixels even for a child, so the parent's offset is taken off: an item
        // at (100, 100) in a list at (100, 100) gets (0, 0). The parent must itself sit directly
        // on the canvas, as one level is subtracted.
        rect.anchoredPosition = parent is null ? new Vector2(x, y) : new Vector2(x, y) - ((RectTransform)parent).anchoredPosition;
        go.AddComponent<Image>();
        Lua.SetGlobal("go", go);
        Owner(name);
        // The name is pasted into the Lua code as a global variable, so it has to be a valid Lua
        // identifier.
        Run($"{name}.go = go");
        return go;
    }

    private void Touch(string owner) => Run($"""
        local c = VantorLib.TouchBehaviour.Bind({owner}.go, {owner})
        c.self = {owner}
        c.LuaOnPointerDown = rec('Down') c.LuaOnPointerUp = rec('Up') c.LuaOnPointerClick = rec('Click')
        c.LuaOnPointerEnter = rec('Enter') c.LuaOnDrop = rec('Drop')
        """);

    private void Drag(string owner) => Run($"""
        local c = VantorLib.DragBehaviour.Bind({owner}.go, {owner})
        c.self = {owner}
        c.LuaOnBeginDrag = rec('BeginDrag') c.LuaOnDrag = rec('Drag') c.LuaOnEndDrag = rec('EndDrag')
        """);

    /// <summary>
    /// The same pointer id 1 is used throughout, so successive calls read as one pointer moving,
    /// pressing and releasing. Each call runs a frame so that its state is processed before the
    /// next is injected.
    /// </summary>
    private void Pointer(float x, float y, bool pressed)
    {
        EventSystem.current.InjectPointer(1, new Vector2(x, y), pressed);
        Host.RunFrame();
    }

    [Fact]
    public void Pointer_events_reach_the_topmost_widget_in_drawing_order_and_never_an_exit()
    {
        Widget("back", 100, 100, 200, 200);
        // Both widgets cover (160, 160); the later sibling is drawn on top and takes the events
        // there, with none passed to the one behind.
        Widget("front", 150, 150, 200, 200);
        Touch("back");
        Touch("front");
        Pointer(160, 160, false);
        Pointer(160, 160, true);
        Pointer(160, 160, false);
        Pointer(110, 110, false); // leaves the front one, over the back one only
        Pointer(110, 110, true);
        Pointer(110, 110, false);
        Assert.Equal(
            "front:Enter@160,front:Down@160,front:Up@160,front:Click@160,back:Enter@110,back:Down@110,back:Up@110,back:Click@110",
            DriverCalls);
    }

    [Theory]
    [InlineData(5f, "item:Down@150,item:Up@155,item:Click@155")]
    [InlineData(40f, "item:Down@150,list:BeginDrag@190,item:Up@190,list:Drag@190,item:Drop@190,list:EndDrag@190")]
    public void A_drag_past_the_threshold_goes_to_the_list_and_takes_the_click_from_the_item(float distance, string expected)
    {
        Widget("list", 100, 100, 300, 300);
        // The list is the canvas's first child, and the item becomes its child, so a drag that the
        // item does not handle can go up to the list.
        Widget("item", 100, 100, 300, 100, _canvas.transform.GetChild(0));
        Drag("list");
        Touch("item");
        Run("calls = {}");
        Pointer(150, 150, true);
        Pointer(150 + distance, 150, true);
        Pointer(150 + distance, 150, false);
        Assert.Equal(expected, DriverCalls.Replace("item:Enter@150,", ""));
    }

    [Fact]
    public void A_Lua_error_in_a_pointer_event_is_logged_and_the_other_handlers_on_the_object_still_run()
    {
        var go = Widget("w", 100, 100, 200, 200);
        Touch("w");
        // A second Bind on the same object adds another TouchBehaviour and does not replace the
        // first, so the failing handler and the recording one both get the press.
        Run("""
            local c = VantorLib.TouchBehaviour.Bind(w.go, w)
            c.self = w
            c.LuaOnPointerDown = function() error('down broke') end
            """);
        Assert.Equal(2, go.GetComponents<TouchBehaviour>().Length);
        Run("calls = {}");
        Pointer(150, 150, true);
        Pointer(150, 150, false);
        Assert.Contains(Messages, m => m.Contains("down broke"));
        Assert.Equal("w:Down@150,w:Enter@150,w:Up@150,w:Click@150", DriverCalls);
    }
}
