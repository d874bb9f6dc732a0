/*
 * Calls one Lua function per particle collision, with the owner table and the other object; while
 * the field is null, collisions pass unnoticed.
 */
using Platform;
using Scripting;

namespace VantorLib;

/// <summary>Forwards particle collisions with the other object.</summary>
public sealed class ParticleBehaviour : LuaBehaviourBase<ParticleBehaviour>
{
    public Action<LuaTable, GameObject>? LuaOnParticleCollision;

    protected override void OnParticleCollision(GameObject other) => LuaOnParticleCollision?.Invoke(self!, other);

    private protected override void ClearDelegates() => LuaOnParticleCollision = null;
}
