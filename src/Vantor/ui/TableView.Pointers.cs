using Platform;
using Platform.EventSystems;

namespace VantorLib.UI;

// Pointers arriving and leaving, and the linked list that shares a gesture so that only one of the two moves.
public partial class TableView
{
    /// <summary>Set while this list passes an event on to <see cref="otherTable"/>, so that two lists linked to each other do not pass it back and forth.</summary>
    private bool _forwarding;

    private bool Linked => lockOtherTable && otherTable != null;

    public virtual void OnPointerDown(PointerEventData eventData) => OnBeginDrag(eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => OnEndDrag(eventData);

    /// <summary>A new pointer joins the drag of an unlocked list; a pointer already held is ignored.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!locked && !touchingIds.Contains(eventData))
        {
            if (touchingIds.Count == 0)
                speed = 0f;
            startOffset = logicOffset;
            touchingIds.Add(eventData);
            autoScroll = false;
            startDragFix = true;
            slideTarget = MathUtil.EMPTY_FLOAT;
        }
        Forward(eventData, ExecuteEvents.beginDragHandler);
    }

    /// <summary>Passes the drag on to a linked list; the movement itself is read in each frame's step.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        Forward(eventData, ExecuteEvents.dragHandler);
    }

    /// <summary>The pointer leaves the drag; a linked gesture's lock is lifted from the list it locked.</summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var held = touchingIds.Remove(eventData);
        if (!Forward(eventData, ExecuteEvents.endDragHandler) || !held)
            return;
        if (lockedByDrag > 0)
            Unlock();
        else if (lockedByDrag < 0)
            otherTable!.Unlock();
        // The next gesture is decided afresh, and the content-fits lock applies again.
        lockedByDrag = 0;
    }

    /// <summary>The gesture, past the threshold, moves only one of the two lists: the one whose flow it follows.</summary>
    private void AssignGesture(System.Numerics.Vector2 total)
    {
        var across = IsVertical ? MathF.Abs(total.Y) <= MathF.Abs(total.X) : MathF.Abs(total.Y) > MathF.Abs(total.X);
        if (across)
        {
            lockedByDrag = 1;
            Lock();
        }
        else
        {
            lockedByDrag = -1;
            otherTable!.Lock();
        }
    }

    /// <summary>Dispatches the event to the linked list's object and its ancestors; false when the list is not linked.</summary>
    private bool Forward<T>(PointerEventData eventData, ExecuteEvents.EventFunction<T> handler) where T : class, IEventSystemHandler
    {
        if (!Linked)
            return false;
        if (_forwarding)
            return true;
        _forwarding = true;
        try
        {
            ExecuteEvents.ExecuteHierarchy(otherTable!.gameObject, eventData, handler);
        }
        finally
        {
            _forwarding = false;
        }
        return true;
    }
}
