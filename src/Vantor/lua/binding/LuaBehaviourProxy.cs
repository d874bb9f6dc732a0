using Platform;
using Scripting;

namespace VantorLib;

/// <summary>
/// Binds an owner table to its scene object and tells the scripts' driver table ("Wexul.monoDriver")
/// when the object is enabled and disabled.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class LuaBehaviourProxy : LuaHookBehaviour
{
    /// <summary>The global path of the driver table.</summary>
    public const string DriverPath = "Wexul.monoDriver";

    /// <summary>The driver table, cached by the first bind that finds it.</summary>
    public static LuaTable? monoDriver;

    /// <summary>The driver's "Add" (driver, owner), or null.</summary>
    public static LuaFunction? monoDriverAdd;

    /// <summary>The driver's "Remove" (driver, owner), or null.</summary>
    public static LuaFunction? monoDriverRemove;

    /// <summary>The driver's "GetMonoList" (driver, owner, object), or null.</summary>
    public static Action<LuaTable, LuaTable, GameObject>? monoDriverGetMonoList;

    // Typed forms of Add and Remove, so enabling costs no argument array.
    private static Action<LuaTable, LuaTable>? s_add;
    private static Action<LuaTable, LuaTable>? s_remove;

    /// <summary>The owner table.</summary>
    public LuaTable? self;

    /// <summary>
    /// Binds <paramref name="self"/> to <paramref name="go"/>: adds the proxy once (setting the table's "go"),
    /// calls the driver's GetMonoList on every bind and publishes the object's component list into the table.
    /// Does nothing while no driver table exists.
    /// </summary>
    /// <exception cref="LuaException">A driver function raised a Lua error; the bind stops there.</exception>
    public static void Bind(GameObject go, LuaTable self)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(self);
        if (!FindDriver(self.State))
            return;
        var proxy = go.GetComponent<LuaBehaviourProxy>();
        if (proxy is null)
        {
            // The enable reported inside the add finds no owner yet and does nothing.
            proxy = go.AddComponent<LuaBehaviourProxy>();
            proxy.self = self;
            self.Set("go", go);
            if (go.activeInHierarchy)
                proxy.OnEnable();
        }
        var getMonoList = monoDriverGetMonoList
            ?? throw new InvalidOperationException("the driver table " + DriverPath + " has no function GetMonoList");
        getMonoList(monoDriver!, self, go);
        go.GetComponent<ComponentList>()?.Bind(self);
    }

    /// <summary>Tells the driver the object is enabled.</summary>
    public new void OnEnable()
    {
        if (self is not null && s_add is not null)
            s_add(monoDriver!, self);
    }

    /// <summary>Tells the driver the object is disabled.</summary>
    public new void OnDisable()
    {
        if (self is not null && s_remove is not null)
            s_remove(monoDriver!, self);
    }

    /// <summary>Clears the owner's "go" and drops the owner.</summary>
    public new void OnDestroy()
    {
        var owner = self;
        self = null;
        ClearGo(owner);
    }

    private protected override void EnableHandler() => OnEnable();

    private protected override void DisableHandler() => OnDisable();

    private protected override void DestroyHandler() => OnDestroy();

    private static bool FindDriver(LuaState state)
    {
        // The cache lives as long as the state it came from.
        if (monoDriver is not null && ReferenceEquals(monoDriver.State, state) && !state.IsDisposed)
            return true;
        ResetDriver();
        if (state.GetGlobal<object>(DriverPath) is not LuaTable driver)
            return false;
        monoDriver = driver;
        monoDriverAdd = driver.Get<object>("Add") as LuaFunction;
        monoDriverRemove = driver.Get<object>("Remove") as LuaFunction;
        monoDriverGetMonoList = (driver.Get<object>("GetMonoList") as LuaFunction)?.ToDelegate<Action<LuaTable, LuaTable, GameObject>>();
        s_add = monoDriverAdd?.ToDelegate<Action<LuaTable, LuaTable>>();
        s_remove = monoDriverRemove?.ToDelegate<Action<LuaTable, LuaTable>>();
        return true;
    }

    static LuaBehaviourProxy() => HostReset.Register(ResetDriver);

    private static void ResetDriver()
    {
        monoDriver = null;
        monoDriverAdd = null;
        monoDriverRemove = null;
        monoDriverGetMonoList = null;
        s_add = null;
        s_remove = null;
    }
}
