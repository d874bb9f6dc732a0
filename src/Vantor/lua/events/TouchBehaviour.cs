/*
 * Receives pointer events through the five handler interfaces and calls the matching Lua function
 * with the owner table and the unchanged event data. Press, release and click are independent, and
 * nothing here derives a click from the other two.
 */
using Platform.EventSystems;
using Scripting;

namespace VantorLib;

/// <summary>Forwards the interface layer's pointer press, release, click, enter and drop; not the pointer's exit.</summary>
public sealed class TouchBehaviour : LuaBehaviourBase<TouchBehaviour>,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDropHandler, IPointerEnterHandler
{
    public Action<LuaTable, PointerEventData>? LuaOnPointerDown;
    public Action<LuaTable, PointerEventData>? LuaOnPointerUp;
    public Action<LuaTable, PointerEventData>? LuaOnPointerClick;
    /// <summary>
    /// Called on the component that receives the drop; the drag itself is forwarded by
    /// DragBehaviour.
    /// </summary>
    public Action<LuaTable, PointerEventData>? LuaOnDrop;
    public Action<LuaTable, PointerEventData>? LuaOnPointerEnter;

    public void OnPointerDown(PointerEventData eventData) => LuaOnPointerDown?.Invoke(self!, eventData);

    public void OnPointerUp(PointerEventData eventData) => LuaOnPointerUp?.Invoke(self!, eventData);

    public void OnPointerClick(PointerEventData eventData) => LuaOnPointerClick?.Invoke(self!, eventData);

    public void OnDrop(PointerEventData eventData) => LuaOnDrop?.Invoke(self!, eventData);

    public void OnPointerEnter(PointerEventData eventData) => LuaOnPointerEnter?.Invoke(self!, eventData);

    /// <summary>
    /// Every field above is emptied because the handlers are public and can still be called after
    /// destruction, when the owner is null.
    /// </summary>
    private protected override void ClearDelegates()
    {
        LuaOnPointerDown = null;
        LuaOnPointerUp = null;
        LuaOnPointerClick = null;
        LuaOnDrop = null;
        LuaOnPointerEnter = null;
    }
}
