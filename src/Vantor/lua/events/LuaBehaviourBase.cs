using Platform;
using Scripting;

namespace VantorLib;

/// <summary>
/// Base of the event components: each forwards its engine events to the Lua functions in its delegate
/// fields, with the owner table first. Whoever attaches a component sets <see cref="self"/> and the fields.
/// </summary>
/// <typeparam name="T">The derived event component.</typeparam>
public abstract class LuaBehaviourBase<T> : LuaHookBehaviour where T : LuaBehaviourBase<T>, new()
{
    /// <summary>The owner table.</summary>
    public LuaTable? self;

    /// <summary>
    /// Makes sure <paramref name="go"/> has a proxy bound to <paramref name="self"/> (without telling the driver),
    /// then adds a new <typeparamref name="T"/> and returns it; its owner and fields are left to the caller.
    /// </summary>
    public static T Bind(GameObject go, LuaTable self)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(self);
        if (go.GetComponent<LuaBehaviourProxy>() is null)
        {
            var proxy = go.AddComponent<LuaBehaviourProxy>();
            proxy.self = self;
            self.Set("go", go);
        }
        return go.AddComponent<T>();
    }

    /// <summary>Destroys every <typeparamref name="T"/> on a live object.</summary>
    public static void Remove(GameObject? go)
    {
        if (go is null || !go.IsAlive)
            return;
        foreach (var c in go.GetComponents<T>())
            Destroy(c);
    }

    /// <summary>Destroys the component when it is alive.</summary>
    public static void Remove(T? behaviour)
    {
        if (behaviour is not null && behaviour.IsAlive)
            Destroy(behaviour);
    }

    /// <summary>Clears the owner's "go", drops the owner and empties every delegate field.</summary>
    public new void OnDestroy()
    {
        try
        {
            BeforeRelease();
        }
        finally
        {
            var owner = self;
            self = null;
            ClearDelegates();
            ClearGo(owner);
        }
    }

    private protected sealed override void DestroyHandler() => OnDestroy();

    /// <summary>Runs first on destruction, while the owner and the fields are still set.</summary>
    private protected virtual void BeforeRelease()
    {
    }

    private protected abstract void ClearDelegates();
}
