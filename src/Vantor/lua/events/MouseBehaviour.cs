/*
 * Passes seven mouse events to Lua functions that get only the owner table, with no position or
 * button. Each event has its own field and works alone, so a script may set just the ones it
 * needs.
 */
using Scripting;

namespace VantorLib;

/// <summary>Forwards the mouse events on the object's collider.</summary>
public sealed class MouseBehaviour : LuaBehaviourBase<MouseBehaviour>
{
    public Action<LuaTable>? LuaOnMouseEnter;
    public Action<LuaTable>? LuaOnMouseOver;
    public Action<LuaTable>? LuaOnMouseDown;
    public Action<LuaTable>? LuaOnMouseDrag;
    public Action<LuaTable>? LuaOnMouseUp;
    public Action<LuaTable>? LuaOnMouseExit;
    /// <summary>
    /// Separate from LuaOnMouseUp: setting one does not make the other run.
    /// </summary>
    public Action<LuaTable>? LuaOnMouseUpAsButton;

    protected override void OnMouseEnter() => LuaOnMouseEnter?.Invoke(self!);

    protected override void OnMouseOver() => LuaOnMouseOver?.Invoke(self!);

    protected override void OnMouseDown() => LuaOnMouseDown?.Invoke(self!);

    protected override void OnMouseDrag() => LuaOnMouseDrag?.Invoke(self!);

    protected override void OnMouseUp() => LuaOnMouseUp?.Invoke(self!);

    protected override void OnMouseExit() => LuaOnMouseExit?.Invoke(self!);

    protected override void OnMouseUpAsButton() => LuaOnMouseUpAsButton?.Invoke(self!);

    /// <summary>
    /// Empties all seven fields, since the base has already set the owner to null; a new event
    /// field must be added here too.
    /// </summary>
    private protected override void ClearDelegates()
    {
        LuaOnMouseEnter = null;
        LuaOnMouseOver = null;
        LuaOnMouseDown = null;
        LuaOnMouseDrag = null;
        LuaOnMouseUp = null;
        LuaOnMouseExit = null;
        LuaOnMouseUpAsButton = null;
    }
}
