/*
 * Runs up to three Lua functions from the engine's update calls, passing the owner table but no
 * elapsed time.
 */
using Scripting;

namespace VantorLib;

/// <summary>Forwards the frame update, the fixed step and the late update.</summary>
public sealed class UpdateBehaviour : LuaBehaviourBase<UpdateBehaviour>
{
    public Action<LuaTable>? LuaUpdate;
    public Action<LuaTable>? LuaFixedUpdate;
    public Action<LuaTable>? LuaLateUpdate;

    /// <summary>
    /// The field is read anew each frame, so a replaced function takes effect at the next update.
    /// </summary>
    protected override void Update() => LuaUpdate?.Invoke(self!);

    protected override void FixedUpdate() => LuaFixedUpdate?.Invoke(self!);

    protected override void LateUpdate() => LuaLateUpdate?.Invoke(self!);

    private protected override void ClearDelegates()
    {
        LuaUpdate = null;
        LuaFixedUpdate = null;
        LuaLateUpdate = null;
    }
}
