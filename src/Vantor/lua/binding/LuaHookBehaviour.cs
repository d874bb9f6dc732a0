using Platform;
using Scripting;

namespace VantorLib;

/// <summary>
/// Base of the script-bound components: routes the engine's enable, disable and destroy calls to
/// handlers that derived components publish as public methods, so scripts can call them too.
/// </summary>
public abstract class LuaHookBehaviour : MonoBehaviour
{
    protected sealed override void OnEnable() => EnableHandler();

    protected sealed override void OnDisable() => DisableHandler();

    protected sealed override void OnDestroy() => DestroyHandler();

    private protected virtual void EnableHandler()
    {
    }

    private protected virtual void DisableHandler()
    {
    }

    private protected virtual void DestroyHandler()
    {
    }

    /// <summary>Sets the owner's "go" to nil, unless the Lua state is already gone.</summary>
    private protected static void ClearGo(LuaTable? owner)
    {
        if (owner is not null && !owner.State.IsDisposed)
            owner.Set("go", null);
    }
}
