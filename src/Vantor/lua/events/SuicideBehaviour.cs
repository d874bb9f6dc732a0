using Scripting;

namespace VantorLib;

/// <summary>Forwards the animation event (or script call) "OnSuicide".</summary>
public sealed class SuicideBehaviour : LuaBehaviourBase<SuicideBehaviour>
{
    public Action<LuaTable>? LuaOnSuicide;

    /// <summary>Calls <see cref="LuaOnSuicide"/> with the owner when it is set.</summary>
    public void OnSuicide() => LuaOnSuicide?.Invoke(self!);

    private protected override void ClearDelegates() => LuaOnSuicide = null;
}
