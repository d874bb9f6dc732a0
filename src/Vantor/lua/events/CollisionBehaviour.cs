/*
 * Passes the three stages of a collision to separate Lua functions, each called with the owner
 * table and the engine's record as received. A stage whose field is null is skipped without
 * affecting the others.
 */
using Platform;
using Scripting;

namespace VantorLib;

/// <summary>Forwards collisions with their collision record.</summary>
public sealed class CollisionBehaviour : LuaBehaviourBase<CollisionBehaviour>
{
    public Action<LuaTable, Collision>? LuaOnCollisionEnter;
    public Action<LuaTable, Collision>? LuaOnCollisionStay;
    public Action<LuaTable, Collision>? LuaOnCollisionExit;

    protected override void OnCollisionEnter(Collision collision) => LuaOnCollisionEnter?.Invoke(self!, collision);

    protected override void OnCollisionStay(Collision collision) => LuaOnCollisionStay?.Invoke(self!, collision);

    protected override void OnCollisionExit(Collision collision) => LuaOnCollisionExit?.Invoke(self!, collision);

    /// <summary>
    /// The base calls this while destroying; a field left set would be invoked with a null owner.
    /// </summary>
    private protected override void ClearDelegates()
    {
        LuaOnCollisionEnter = null;
        LuaOnCollisionStay = null;
        LuaOnCollisionExit = null;
    }
}
