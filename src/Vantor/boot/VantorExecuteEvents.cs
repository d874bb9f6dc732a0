using Platform;
using Platform.EventSystems;

namespace VantorLib;

/// <summary>
/// Sends one pointer event to the nearest object, from the given one up through its parents, that handles
/// it; each form returns that object, or null when none does.
/// </summary>
public static class VantorExecuteEvents
{
    public static GameObject? ExecuteHierarchyDown(GameObject go, PointerEventData eventData) =>
        ExecuteEvents.ExecuteHierarchy(go, eventData, ExecuteEvents.pointerDownHandler);

    public static GameObject? ExecuteHierarchyUp(GameObject go, PointerEventData eventData) =>
        ExecuteEvents.ExecuteHierarchy(go, eventData, ExecuteEvents.pointerUpHandler);

    public static GameObject? ExecuteHierarchyClick(GameObject go, PointerEventData eventData) =>
        ExecuteEvents.ExecuteHierarchy(go, eventData, ExecuteEvents.pointerClickHandler);

    public static GameObject? ExecuteHierarchyBeginDrag(GameObject go, PointerEventData eventData) =>
        ExecuteEvents.ExecuteHierarchy(go, eventData, ExecuteEvents.beginDragHandler);

    public static GameObject? ExecuteHierarchyEndDrag(GameObject go, PointerEventData eventData) =>
        ExecuteEvents.ExecuteHierarchy(go, eventData, ExecuteEvents.endDragHandler);

    public static GameObject? ExecuteHierarchyDrag(GameObject go, PointerEventData eventData) =>
        ExecuteEvents.ExecuteHierarchy(go, eventData, ExecuteEvents.dragHandler);
}
