/*
 * Turns lifecycle calls into Lua calls with the owner table. Wake and start are overridden
 * directly, while enable, disable and destroy come through the base classes' handlers.
 */
using System.Collections;
using Scripting;

namespace VantorLib;

/// <summary>Forwards the lifecycle: wake, start, enable, disable and destroy.</summary>
public sealed class LuaBehaviour : LuaBehaviourBase<LuaBehaviour>
{
    public Action<LuaTable>? LuaAwake;
    public Action<LuaTable>? LuaStart;
    public Action<LuaTable>? LuaOnEnable;
    public Action<LuaTable>? LuaOnDisable;
    public Action<LuaTable>? LuaOnDestroy;

    protected override void Awake() => LuaAwake?.Invoke(self!);

    protected override IEnumerator? Start()
    {
        LuaStart?.Invoke(self!);
        // The Lua function has already run to its end, so there is no routine to hand back.
        return null;
    }

    private protected override void EnableHandler() => LuaOnEnable?.Invoke(self!);

    private protected override void DisableHandler() => LuaOnDisable?.Invoke(self!);

    /// <summary>
    /// Uses this hook because the owner is still set here; it is null once the base has finished.
    /// </summary>
    private protected override void BeforeRelease() => LuaOnDestroy?.Invoke(self!);

    private protected override void ClearDelegates()
    {
        LuaAwake = null;
        LuaStart = null;
        LuaOnEnable = null;
        LuaOnDisable = null;
        LuaOnDestroy = null;
    }
}
