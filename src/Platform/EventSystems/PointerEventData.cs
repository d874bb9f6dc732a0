using System.Numerics;

namespace Platform.EventSystems;

/// <summary>One pointer's state, handed to every pointer event handler.</summary>
public sealed class PointerEventData
{
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    public PointerEventData(EventSystem eventSystem) => this.eventSystem = eventSystem;

    public EventSystem eventSystem { get; }

    public int pointerId { get; set; }

    public InputButton button { get; set; }

    /// <summary>Screen pixels from the bottom-left.</summary>
    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public Vector2 scrollDelta { get; set; }

    public float clickTime { get; set; }

    public int clickCount { get; set; }

    public bool eligibleForClick { get; set; }

    public bool dragging { get; set; }

    public bool useDragThreshold { get; set; } = true;

    public bool used { get; private set; }

    /// <summary>The object that took the press (its press or click handler).</summary>
    public GameObject? pointerPress { get; set; }

    public GameObject? rawPointerPress { get; set; }

    public GameObject? lastPress { get; set; }

    public GameObject? pointerDrag { get; set; }

    public GameObject? pointerEnter { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Objects that received the enter event and not yet the exit, innermost first.</summary>
    public List<GameObject> hovered { get; } = new();

    public Camera? enterEventCamera => pointerCurrentRaycast.eventCamera;

    public Camera? pressEventCamera => pointerPressRaycast.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public void Use() => used = true;

    internal void Reset() => used = false;
}
