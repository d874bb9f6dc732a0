/*
 * Gives UI tests a ready canvas, images placed by screen position, and components that log the
 * pointer events they receive. A test adds recorders to its objects, sets the shared
 * PointerRecorder.Sink, and drives input through Pointer, which runs a frame for each pointer
 * state. The three recorders differ in the handler interfaces they implement, so a test can choose
 * which events an object accepts.
 */
using System.Numerics;
using Platform.EventSystems;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>An overlay canvas covering the 640 x 1136 screen, and helpers to place images and drive pointers.</summary>
public abstract class UITestBase : EngineTestBase
{
    protected UITestBase()
    {
        CanvasObject = new GameObject("Canvas", typeof(RectTransform));
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    protected GameObject CanvasObject { get; }

    protected Canvas Canvas { get; }

    /// <summary>An image with its lower-left corner at (x, y) in screen pixels.</summary>
    protected Image AddImage(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent ?? CanvasObject.transform, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(w, h);
        // The anchors are at the parent's lower-left corner, so that corner is subtracted to keep
        // x and y in screen pixels: x 150 under a panel at 100 becomes 50. The parent must
        // therefore be in its final place before children are added.
        if (parent is RectTransform pr && pr != CanvasObject.transform)
            rect.anchoredPosition = new Vector2(x, y) - Corner(pr);
        else
            rect.anchoredPosition = new Vector2(x, y);
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// The first world corner is the lower-left one, and on the overlay canvas world units are
    /// screen pixels.
    /// </summary>
    private static Vector2 Corner(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[0].X, corners[0].Y);
    }

    /// <summary>
    /// A press and its release take two calls with the same id, and so two frames.
    /// </summary>
    protected void Pointer(float x, float y, bool pressed, int id = 1)
    {
        EventSystem.current.InjectPointer(id, new Vector2(x, y), pressed);
        Host.RunFrame();
    }
}

/// <summary>Records every pointer event it receives as "name:Event".</summary>
public sealed class PointerRecorder : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Static and shared by all three recorders, so events from different objects land in one list
    /// in order of arrival. It outlives a test; while it is null, nothing is logged.
    /// </summary>
    public static List<string>? Sink;
    /// <summary>
    /// Belongs to one recorder and gets the bare event name, after the sink has its line and even
    /// when there is no sink.
    /// </summary>
    public Action<string>? OnEvent;

    private void Record(string what)
    {
        Sink?.Add(gameObject.name + ":" + what);
        OnEvent?.Invoke(what);
    }

    public void OnPointerEnter(PointerEventData eventData) => Record("Enter");
    public void OnPointerExit(PointerEventData eventData) => Record("Exit");
    public void OnPointerDown(PointerEventData eventData) => Record("Down");
    public void OnPointerUp(PointerEventData eventData) => Record("Up");
    public void OnPointerClick(PointerEventData eventData) => Record("Click");
    public void OnBeginDrag(PointerEventData eventData) => Record("BeginDrag");
    public void OnDrag(PointerEventData eventData) => Record("Drag");
    public void OnEndDrag(PointerEventData eventData) => Record("EndDrag");
    public void OnDrop(PointerEventData eventData) => Record("Drop");
}

/// <summary>
/// Has no drag, drop, enter or exit handlers, so an object with this alone takes clicks but is no
/// drag target.
/// </summary>
public sealed class ClickRecorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData eventData) => PointerRecorder.Sink?.Add(gameObject.name + ":Down");
    public void OnPointerUp(PointerEventData eventData) => PointerRecorder.Sink?.Add(gameObject.name + ":Up");
    public void OnPointerClick(PointerEventData eventData) => PointerRecorder.Sink?.Add(gameObject.name + ":Click");
}

/// <summary>
/// The counterpart for drags: without press or click handlers, it leaves those events to other
/// objects.
/// </summary>
public sealed class DragRecorder : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) => PointerRecorder.Sink?.Add(gameObject.name + ":BeginDrag");
    public void OnDrag(PointerEventData eventData) => PointerRecorder.Sink?.Add(gameObject.name + ":Drag");
    public void OnEndDrag(PointerEventData eventData) => PointerRecorder.Sink?.Add(gameObject.name + ":EndDrag");
}
