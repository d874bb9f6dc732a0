/*
 * Hands each focus or pause flag unchanged to its Lua function, after the owner table; with no
 * function set the change is dropped, not kept.
 */
using Scripting;

namespace VantorLib;

/// <summary>Forwards the application's focus and pause changes with their flag.</summary>
public sealed class ApplicationBehaviour : LuaBehaviourBase<ApplicationBehaviour>
{
    public Action<LuaTable, bool>? LuaOnApplicationFocus;
    public Action<LuaTable, bool>? LuaOnApplicationPause;

    protected override void OnApplicationFocus(bool focused) => LuaOnApplicationFocus?.Invoke(self!, focused);

    protected override void OnApplicationPause(bool paused) => LuaOnApplicationPause?.Invoke(self!, paused);

    /// <summary>
    /// Runs after the owner is dropped, so a late event finds null here.
    /// </summary>
    private protected override void ClearDelegates()
    {
        LuaOnApplicationFocus = null;
        LuaOnApplicationPause = null;
    }
}
