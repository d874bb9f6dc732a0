/*
 * Relays trigger enter, stay and exit to separate Lua functions, with the owner table and the
 * other collider. It keeps no list of colliders inside, so a script that needs one must track
 * enter and exit.
 */
using Platform;
using Scripting;

namespace VantorLib;

/// <summary>Forwards trigger contacts with the other collider.</summary>
public sealed class TriggerBehaviour : LuaBehaviourBase<TriggerBehaviour>
{
    public Action<LuaTable, Collider>? LuaOnTriggerEnter;
    public Action<LuaTable, Collider>? LuaOnTriggerStay;
    public Action<LuaTable, Collider>? LuaOnTriggerExit;

    protected override void OnTriggerEnter(Collider other) => LuaOnTriggerEnter?.Invoke(self!, other);

    protected override void OnTriggerStay(Collider other) => LuaOnTriggerStay?.Invoke(self!, other);

    protected override void OnTriggerExit(Collider other) => LuaOnTriggerExit?.Invoke(self!, other);

    /// <summary>
    /// Leaves later contacts without a function to call.
    /// </summary>
    private protected override void ClearDelegates()
    {
        LuaOnTriggerEnter = null;
        LuaOnTriggerStay = null;
        LuaOnTriggerExit = null;
    }
}
