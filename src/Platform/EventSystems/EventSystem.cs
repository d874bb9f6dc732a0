/*
 * Process runs the mouse and then the injected pointers through ProcessPointer, which raycasts,
 * compares the button with its last state and calls Press, Release, HandleEnterExit and Move as
 * needed. What must outlast a frame, such as the pressed, dragged and hovered objects, lives in
 * the PointerEventData kept per pointer id in _pointers. Delivery goes through ExecuteEvents,
 * which skips dead targets and logs what handlers throw. The selected object is shared by all
 * pointers.
 */
using System.Numerics;

namespace Platform.EventSystems;

/// <summary>
/// Turns pointers into interface events once per frame: it raycasts the interface graphics in
/// drawing order (topmost first) and sends enter, exit, down, up, click, begin drag, drag, end
/// drag and drop to the object hit or its nearest handling ancestor. The mouse is pointer −1;
/// tests inject pointers of their own.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class EventSystem
{
    private const float DoubleClickTime = 0.3f;

    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly Dictionary<int, (Vector2 Position, bool Pressed)> _injected = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<GameObject> _chain = new();
    private GameObject? _selected;

    private sealed class PointerState(EventSystem system, int id)
    {
        public readonly PointerEventData Data = new(system) { pointerId = id };
        public bool Pressed;
        /// <summary>
        /// False until the pointer is first processed, when there is no earlier position to take a
        /// delta from.
        /// </summary>
        public bool Seen;
    }

    internal EventSystem()
    {
    }

    /// <summary>The event system of the running game.</summary>
    public static EventSystem current => World.Current.Events;

    /// <summary>Distance in pixels a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Whether the mouse feeds pointer −1 (on by default).</summary>
    public bool useMouse { get; set; } = true;

    public GameObject? currentSelectedGameObject => _selected is not null && _selected.IsAlive ? _selected : null;

    public void SetSelectedGameObject(GameObject? selected) => _selected = selected;

    /// <summary>Whether the pointer (the mouse by default) is over an interface object.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) =>
        _pointers.TryGetValue(pointerId, out var p) && p.Data.pointerEnter is not null && p.Data.pointerEnter.IsAlive;

    /// <summary>Sets where a test pointer is and whether it is pressed; it is read at the next frame.</summary>
    public void InjectPointer(int pointerId, Vector2 screenPosition, bool pressed)
    {
        if (pointerId == -1)
            throw new ArgumentOutOfRangeException(nameof(pointerId), "pointer −1 is the mouse");
        _injected[pointerId] = (screenPosition, pressed);
    }

    /// <summary>Removes a test pointer; a press it held is released first.</summary>
    public void RemovePointer(int pointerId)
    {
        if (_injected.TryGetValue(pointerId, out var p))
            _injected[pointerId] = (p.Position, false);
        // Process handles the injected pointers before this list, so the release is delivered
        // while the pointer's state still exists.
        _removeAfter.Add(pointerId);
    }

    private readonly List<int> _removeAfter = new();

    /// <summary>Every interface graphic under the screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        CanvasPass.Raycast(World.Current, screenPosition, results);
    }

    internal void Process()
    {
        if (useMouse && Input.mousePresent)
            ProcessPointer(-1, Input.mousePosition is var m ? new Vector2(m.X, m.Y) : default, Input.GetMouseButton(0));
        foreach (var (id, state) in _injected)
            ProcessPointer(id, state.Position, state.Pressed);
        foreach (var id in _removeAfter)
        {
            _injected.Remove(id);
            if (_pointers.Remove(id, out var gone))
                HandleEnterExit(gone.Data, null);
        }
        _removeAfter.Clear();
    }

    private void ProcessPointer(int id, Vector2 position, bool pressed)
    {
        if (!_pointers.TryGetValue(id, out var state))
        {
            state = new PointerState(this, id);
            _pointers[id] = state;
        }
        var data = state.Data;
        data.Reset();
        data.delta = state.Seen ? position - data.position : Vector2.Zero;
        data.position = position;
        state.Seen = true;

        _hits.Clear();
        CanvasPass.Raycast(World.Current, position, data, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        data.pointerCurrentRaycast = hit;
        var over = hit.gameObject;

        // For a button held in frames 3 to 5, Press runs in 3, Move in 4 and 5, and Release in 6,
        // so a drag begins one frame after the press at the earliest.
        var pressedNow = pressed && !state.Pressed;
        var releasedNow = !pressed && state.Pressed;
        state.Pressed = pressed;

        if (pressedNow)
            Press(data, over, hit);
        if (releasedNow)
            Release(data, over);
        HandleEnterExit(data, over);
        if (pressed && !pressedNow)
            Move(data);
    }

    private void Press(PointerEventData data, GameObject? over, RaycastResult hit)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        // Cleared before the down handlers run, so one of them can select its own object.
        if (over != _selected)
            _selected = null;
        // The object that took the down event or, failing that, the nearest click handler, so an
        // object with just a click handler can still be clicked.
        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = Time.unscaledTime;
        // Counts quick presses on the same object, each timed from the one before: presses at 1.0,
        // 1.2 and 1.4 s give 1, 2 and 3, and one at 2.0 s starts again at 1.
        if (pressed is not null && pressed == data.lastPress && now - data.clickTime < DoubleClickTime)
            data.clickCount++;
        else
            data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.lastPress = pressed;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        // The handler can clear useDragThreshold here to let the drag start without the minimum
        // distance.
        if (data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private static void Release(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the release to find the same object that took the press. Failing that, a
        // running drag ends in a drop, so one release sends a click or a drop, not both.
        if (data.pointerPress is not null && data.pointerPress == clickHandler && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        else if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        // End drag comes after the drop, and pointerDrag is cleared last, so a drop handler can
        // still read what is being dragged.
        if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerDrag = null;
    }

    private void Move(PointerEventData data)
    {
        if (data.pointerDrag is null || !data.pointerDrag.IsAlive)
            return;
        if (!data.dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (!data.dragging)
            return;
        // The drag belongs to another object than the press, such as a list around a button: the
        // pressed one gets its up event now and loses its click. On later frames pointerPress is
        // null and Execute does nothing.
        if (data.pointerPress != data.pointerDrag)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        if (data.IsPointerMoving())
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    /// <summary>
    /// Compares squares to avoid a root: with a threshold of 10, a move of (6, 8) gives 100 and
    /// starts the drag, while (6, 7) gives 85 and doesn't. The cast keeps the product from
    /// overflowing an int.
    /// </summary>
    private bool ShouldStartDrag(PointerEventData data) =>
        !data.useDragThreshold || Vector2.DistanceSquared(data.pressPosition, data.position) >= (float)pixelDragThreshold * pixelDragThreshold;

    /// <summary>Sends exit to the objects the pointer left and enter to the ones it reached, sharing the common ancestors.</summary>
    private void HandleEnterExit(PointerEventData data, GameObject? over)
    {
        var previous = data.pointerEnter;
        // When the object under the pointer has been destroyed, the work below still runs and
        // drops it from the hovered list.
        if (previous == over && (over is null || over.IsAlive))
            return;
        // Moving from button A to button B in one panel, the chain is B, the panel and its
        // ancestors: A gets exit, B gets enter, and the panel, hovered before and after, gets
        // neither.
        _chain.Clear();
        for (var t = over?.transform; t is not null; t = t.parent)
            _chain.Add(t.gameObject);
        for (var i = 0; i < data.hovered.Count; i++)
        {
            var h = data.hovered[i];
            if (_chain.Contains(h))
                continue;
            ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
        }
        data.hovered.RemoveAll(h => !_chain.Contains(h) || !h.IsAlive);
        data.pointerEnter = over;
        // Walks the chain backwards, so ancestors get enter before the objects inside them.
        for (var i = _chain.Count - 1; i >= 0; i--)
        {
            var g = _chain[i];
            if (data.hovered.Contains(g))
                continue;
            ExecuteEvents.Execute(g, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(g);
        }
    }
}
