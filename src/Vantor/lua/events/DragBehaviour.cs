/*
 * Takes drag events through the three handler interfaces and calls the matching Lua function with
 * the owner table and the event data. No drag state is kept here, so a script that needs the start
 * position must store it.
 */
using Platform.EventSystems;
using Scripting;

namespace VantorLib;

/// <summary>Forwards the interface layer's drag start, drag moves and drag end.</summary>
public sealed class DragBehaviour : LuaBehaviourBase<DragBehaviour>, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    public Action<LuaTable, PointerEventData>? LuaOnBeginDrag;
    public Action<LuaTable, PointerEventData>? LuaOnEndDrag;
    public Action<LuaTable, PointerEventData>? LuaOnDrag;

    public void OnBeginDrag(PointerEventData eventData) => LuaOnBeginDrag?.Invoke(self!, eventData);

    public void OnEndDrag(PointerEventData eventData) => LuaOnEndDrag?.Invoke(self!, eventData);

    public void OnDrag(PointerEventData eventData) => LuaOnDrag?.Invoke(self!, eventData);

    /// <summary>
    /// Called from the base's destruction, even when its earlier step throws.
    /// </summary>
    private protected override void ClearDelegates()
    {
        LuaOnBeginDrag = null;
        LuaOnEndDrag = null;
        LuaOnDrag = null;
    }
}
