/*
 * Checks the path from a pointer position to the handlers on UI objects, and the controls built on
 * it. Each test lays out images, adds recorders or a control, and calls Pointer with a position
 * and a pressed flag, one call for each step of a gesture. The recorders write "name:Event"
 * entries into the shared Calls list, so a test can compare which object got an event and in what
 * order. Later tests read the state of toggles, a slider and an input field instead.
 */
using Platform.EventSystems;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class EventSystemTests : UITestBase
{
    /// <summary>
    /// The sink is static, so each new test instance points it at its own list before any recorder
    /// runs.
    /// </summary>
    public EventSystemTests() => PointerRecorder.Sink = Calls;

    [Fact]
    public void A_click_goes_to_the_topmost_graphic_in_drawing_order()
    {
        var below = AddImage("below", 100, 100, 200, 200);
        var above = AddImage("above", 150, 150, 200, 200);
        below.gameObject.AddComponent<PointerRecorder>();
        above.gameObject.AddComponent<PointerRecorder>();
        // Hovers first, so that Enter comes before Down; a pointer that first appears pressed
        // gives the opposite order.
        Pointer(160, 160, false);
        Pointer(160, 160, true);
        Pointer(160, 160, false);
        Assert.Equal(["above:Enter", "above:Down", "above:Up", "above:Click"], Calls);
        Calls.Clear();
        // Below spans 100 to 300 and above starts at 150, so 110 lies on the lower image alone.
        Pointer(110, 110, false); // only the lower one is here
        Assert.Equal(["above:Exit", "below:Enter"], Calls);
    }

    [Fact]
    public void A_handler_may_dispatch_an_event_to_another_object_and_the_rest_of_its_own_handlers_still_run()
    {
        var other = AddImage("other", 400, 400, 50, 50);
        other.gameObject.AddComponent<PointerRecorder>();
        var panel = AddImage("panel", 0, 0, 200, 200);
        // Added before the recorder, so the forwarded press runs in the middle of the panel's own
        // dispatch. The nested call must not disturb the list of handlers still to run, or
        // "panel:Down" would be lost.
        panel.gameObject.AddComponent<DownForwarder>().to = other.gameObject;
        panel.gameObject.AddComponent<PointerRecorder>();
        Pointer(20, 20, true);
        Assert.Equal(["other:Down", "panel:Down"], Calls.Where(c => c.EndsWith(":Down", StringComparison.Ordinal)));
    }

    [Fact]
    public void Events_reach_the_nearest_handling_ancestor()
    {
        var panel = AddImage("panel", 0, 0, 400, 400);
        panel.gameObject.AddComponent<PointerRecorder>();
        // Carries no handler. The press at 20, 20 hits it first, and the event then climbs to the
        // panel.
        var label = AddImage("label", 10, 10, 50, 50, panel.transform);
        Pointer(20, 20, true);
        Pointer(20, 20, false);
        Assert.Contains("panel:Down", Calls);
        Assert.Contains("panel:Click", Calls);
        Assert.True(label.IsAlive);
    }

    /// <summary>
    /// The threshold is 10 and inclusive: 9.9 is still a click, 10 is a drag.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    [InlineData(40f, true)]
    public void A_drag_of_the_list_begins_past_the_threshold_and_takes_the_click_from_the_item(float distance, bool drags)
    {
        var list = AddImage("list", 100, 100, 300, 300);
        list.gameObject.AddComponent<DragRecorder>();
        var item = AddImage("item", 100, 100, 300, 100, list.transform);
        item.gameObject.AddComponent<ClickRecorder>();
        Pointer(150, 150, true);
        Pointer(150 + distance, 150, true);
        Pointer(150 + distance, 150, false);
        // The list takes the drag while the item holds the press. As these are different objects,
        // a started drag cancels the item's click, but the item still gets its Up.
        Assert.Equal(drags, Calls.Contains("list:BeginDrag"));
        Assert.Equal(drags, Calls.Contains("list:EndDrag"));
        Assert.Equal(!drags, Calls.Contains("item:Click"));
        Assert.Equal(["item:Down", "item:Up"], Calls.Where(c => c is "item:Down" or "item:Up"));
    }

    [Fact]
    public void An_object_that_handles_both_drag_and_click_still_gets_the_click()
    {
        var image = AddImage("both", 100, 100, 300, 300);
        image.gameObject.AddComponent<PointerRecorder>();
        Pointer(150, 150, true);
        Pointer(200, 150, true);
        Pointer(200, 150, false);
        // Drag and press belong to the same object here, so the click survives. The order matters
        // to handlers: Click comes after Up and before EndDrag.
        Assert.Equal(["both:Down", "both:Enter", "both:BeginDrag", "both:Drag", "both:Up", "both:Click", "both:EndDrag"], Calls);
    }

    [Fact]
    public void Dropping_a_dragged_item_calls_the_drop_target()
    {
        var target = AddImage("target", 400, 100, 100, 100);
        target.gameObject.AddComponent<PointerRecorder>();
        var item = AddImage("item", 100, 100, 100, 100);
        item.gameObject.AddComponent<PointerRecorder>();
        Pointer(150, 150, true);
        // This move starts the drag between the two images; the next one enters the target, which
        // spans 400 to 500.
        Pointer(300, 150, true);
        Pointer(450, 150, true);
        // The dragged item follows the pointer in a real game; here it stays, so the target is under the pointer.
        Pointer(450, 150, false);
        Assert.Contains("target:Drop", Calls);
        // The target hears of the drop while the drag is still open, so it can act before the item
        // cleans up in EndDrag.
        Assert.True(Calls.IndexOf("target:Drop") < Calls.IndexOf("item:EndDrag"));
    }

    [Fact]
    public void A_group_that_blocks_nothing_lets_pointers_through_and_inactive_objects_take_none()
    {
        var below = AddImage("below", 0, 0, 300, 300);
        below.gameObject.AddComponent<PointerRecorder>();
        var glass = AddImage("glass", 0, 0, 300, 300);
        glass.gameObject.AddComponent<PointerRecorder>();
        var group = glass.gameObject.AddComponent<CanvasGroup>();
        // Glass lies on top and stays visible; only its part in pointer hits is switched off, so
        // the press falls through to below.
        group.blocksRaycasts = false;
        var hidden = AddImage("hidden", 0, 0, 300, 300);
        hidden.gameObject.AddComponent<PointerRecorder>();
        hidden.gameObject.SetActive(false);
        Pointer(10, 10, true);
        // The press is handled before the enter, as the pointer first appears pressed.
        Assert.Equal(["below:Down", "below:Enter"], Calls);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_same_object_s_other_handlers_still_run()
    {
        var image = AddImage("item", 0, 0, 100, 100);
        var first = image.gameObject.AddComponent<PointerRecorder>();
        first.OnEvent = what =>
        {
            if (what == "Click")
                throw new InvalidOperationException("handler failed");
        };
        image.gameObject.AddComponent<PointerRecorder>();
        Pointer(10, 10, true);
        Pointer(10, 10, false);
        // Each of the two recorders adds one entry. The first writes its own before OnEvent
        // throws, and the second runs because the exception is caught for each handler.
        Assert.Equal(2, Calls.Count(c => c == "item:Click"));
        Assert.Contains(Logs, l => l.Message.Contains("handler failed"));
    }

    [Fact]
    public void A_toggles_check_mark_shows_its_state_from_the_start()
    {
        var box = AddImage("box", 0, 0, 50, 50);
        // Inactive while the toggle is set up, so the toggle first becomes enabled with its
        // graphic already assigned and can apply the off state then.
        box.gameObject.SetActive(false);
        var check = AddImage("check", 0, 0, 30, 30, box.transform);
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        box.gameObject.SetActive(true);
        // Read without running a frame, so the alpha has to be set at once and not by a fade.
        Assert.Equal(0f, check.canvasRenderer.GetAlpha());

        toggle.isOn = true;
        Assert.Equal(1f, check.canvasRenderer.GetAlpha());
    }

    [Fact]
    public void Controls_react_to_pointers()
    {
        var buttonImage = AddImage("button", 0, 0, 100, 50);
        var button = buttonImage.gameObject.AddComponent<Button>();
        button.targetGraphic = buttonImage;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Pointer(10, 10, true);
        Pointer(10, 10, false);
        // The second click is then ignored, which keeps the count at 1.
        button.interactable = false;
        Pointer(10, 10, true);
        Pointer(10, 10, false);
        Assert.Equal(1, clicks);

        var groupObject = new GameObject("group", typeof(RectTransform));
        var group = groupObject.AddComponent<ToggleGroup>();
        var a = AddImage("a", 200, 0, 50, 50).gameObject.AddComponent<Toggle>();
        var b = AddImage("b", 300, 0, 50, 50).gameObject.AddComponent<Toggle>();
        a.group = group;
        b.group = group;
        a.isOn = true;
        // Clicking b switches it on, and the group switches a off.
        Pointer(310, 10, true);
        Pointer(310, 10, false);
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Pointer(310, 10, true);
        Pointer(310, 10, false);
        Assert.True(b.isOn); // a group without switch-off keeps one on

        var track = AddImage("track", 0, 300, 200, 20);
        var slider = track.gameObject.AddComponent<Slider>();
        var fillObject = new GameObject("fill", typeof(RectTransform));
        fillObject.transform.SetParent(track.transform, false);
        slider.fillRect = (RectTransform)fillObject.transform;
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // The track is 200 wide and the maximum 10: 60 / 200 * 10 = 3, then 150 / 200 * 10 = 7.5,
        // rounded to 8. The release at the same place changes nothing, so the listener hears two
        // values.
        Pointer(60, 310, true);
        Pointer(150, 310, true);
        Pointer(150, 310, false);
        Assert.Equal(8f, slider.value);
        Assert.Equal([3f, 8f], seen);
        // The fill's right anchor follows the rounded value: 8 / 10 = 0.8.
        Assert.Equal(0.8f, slider.fillRect.anchorMax.X, 3);
    }

    [Fact]
    public void Input_field_takes_typed_text_after_a_click_and_ends_on_return()
    {
        var box = AddImage("box", 0, 0, 200, 40);
        var field = box.gameObject.AddComponent<InputField>();
        var label = new GameObject("label", typeof(RectTransform));
        label.transform.SetParent(box.transform, false);
        field.textComponent = label.AddComponent<Text>();
        field.characterLimit = 5;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        var input = ((HeadlessBackend)Host.Backend).NextInput;
        Pointer(10, 10, true);
        Pointer(10, 10, false);
        Assert.True(field.isFocused);
        // The limit of 5 is reached by "héllo", so the star, which takes two UTF-16 units, and the
        // "!" are dropped.
        input.TypedText = "héllo🌟!";
        Host.RunFrame();
        // Cleared so that the next frame brings only the Backspace key; deleting a letter makes
        // room for typed text again.
        input.TypedText = string.Empty;
        Assert.Equal("héllo", field.text);
        Assert.Equal("héllo", field.textComponent.text);
        input.Keys[(int)KeyCode.Backspace] = true;
        Host.RunFrame();
        input.Keys[(int)KeyCode.Backspace] = false;
        input.Keys[(int)KeyCode.Return] = true;
        Host.RunFrame();
        // Backspace took the "o" and Return ended the edit, so the listener gets the shortened
        // text once.
        Assert.Equal(["héll"], ended);
        Assert.False(field.isFocused);
    }
}

/// <summary>Passes every press on to another object, as a linked list view does.</summary>
public sealed class DownForwarder : MonoBehaviour, IPointerDownHandler
{
    public GameObject? to;

    /// <summary>
    /// Executes at once, inside the dispatch that called it, and hands on the same event data, so
    /// the other object's handlers finish before this object's next handler runs.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => ExecuteEvents.Execute(to, eventData, ExecuteEvents.pointerDownHandler);
}
