using System.Collections;
using morvel.codec;
using Platform;
using Scripting;
using VantorLib.ABX;

namespace VantorLib;

/// <summary>
/// Owns the one Lua state, its module loader and the Lua bundle: starts the scripts by running the module
/// "Main", ticks the state about once a second and disposes it at the end.
/// </summary>
/// <remarks>Main thread only; the state belongs to the thread that first used this class.</remarks>
public sealed class LuaRoot : MSingleton<LuaRoot>
{
    /// <summary>Pack path of the Lua bundle.</summary>
    public const string LUA_AB_PATH = "/AssetBundles/lua.ab";

    /// <summary>Seconds of game clock between ticks of the state.</summary>
    public const float GCInterval = 1.0f;

    internal const string VmMemChunk = "function getVmMem() return string.format('%0.4f KB', collectgarbage('count')) end";
    internal const string MainChunk = "require 'Main' \n Main()";
    internal const string NoBundleWarning = "luaAB not exist, If in Editor, Use local lua files.";

    private static LuaState? s_luaEnv;

    static LuaRoot() => HostReset.Register(ResetState);

    /// <summary>The Lua state, made on the calling thread the first time anything uses it in a run.</summary>
    public static LuaState luaEnv
    {
        get => s_luaEnv ??= CreateState();
        set => s_luaEnv = value;
    }

    /// <summary>The loaded Lua bundle; null until the start routine has loaded it.</summary>
    public static AssetBundle? luaBundle;

    /// <summary>Game-clock time of the last tick.</summary>
    public float lastGCTime;

    public long GCCount;

    public string luaMemory = string.Empty;

    public bool autoLuaGC;

    public LuaFunction? getVm;

    /// <summary>The Lua state.</summary>
    public static LuaState LuaEnv => luaEnv;

    /// <summary>The Lua bundle, or null before it is loaded.</summary>
    public static AssetBundle? LuaAB => luaBundle;

    /// <summary>Makes a state with the host assemblies registered; classes bind on first access, so this stays cheap.</summary>
    internal static LuaState CreateState()
    {
        var state = new LuaState();
        state.RegisterAssembly(typeof(GameObject).Assembly);
        state.RegisterAssembly(typeof(JSON).Assembly);
        state.RegisterAssembly(typeof(LuaRoot).Assembly);
        ExposeNumerics(state);
        // Host code without a Lua caller (SQLResult.ToLuaTable) builds in the running state; a disposed one is none.
        JsonHelper.StateProvider = static () => luaEnv is { IsDisposed: false } running ? running : null;
        return state;
    }

    // The engine's positions, rotations and sizes are System.Numerics values; scripts make them by
    // full name (System.Numerics.Vector3(1, 2, 3)) without the rest of the base library being exposed.
    private static void ExposeNumerics(LuaState state)
    {
        state.SetGlobalClass("__Vector2", typeof(System.Numerics.Vector2));
        state.SetGlobalClass("__Vector3", typeof(System.Numerics.Vector3));
        state.SetGlobalClass("__Vector4", typeof(System.Numerics.Vector4));
        state.SetGlobalClass("__Quaternion", typeof(System.Numerics.Quaternion));
        state.DoString(
            "System = System or {} System.Numerics = { Vector2 = __Vector2, Vector3 = __Vector3, Vector4 = __Vector4, Quaternion = __Quaternion } " +
            "__Vector2, __Vector3, __Vector4, __Quaternion = nil, nil, nil, nil",
            "numerics");
    }

    /// <summary>Ends the run's state (disposed when this thread owns it) and forgets the bundle; the next use makes a fresh state.</summary>
    private static void ResetState()
    {
        if (s_luaEnv is { IsDisposed: false, IsOwnerThread: true } state)
            state.Dispose();
        s_luaEnv = null;
        luaBundle = null;
    }

    protected override void Awake()
    {
        Instance = this;
        luaEnv.AddLoader(LuaLoader.LuaFileLoader);
    }

    protected override IEnumerator Start()
    {
        luaEnv.DoString(VmMemChunk, "chunk");
        // Without a live mounter no pack holds the bundle.
        if (AssetBundleXConfig.AB_MODE && BundlePacks.TryRead(LUA_AB_PATH) is { } bytes)
        {
            var request = AssetBundle.LoadFromMemoryAsync(bytes);
            yield return request;
            luaBundle = request.assetBundle;
        }
        else
        {
            Debug.LogWarning(NoBundleWarning);
        }
        luaEnv.DoString(MainChunk, "chunk");
    }

    protected override void Update()
    {
        var now = Time.time;
        if (now - lastGCTime > GCInterval)
        {
            luaEnv.Tick();
            lastGCTime = now;
        }
    }

    protected override void OnDestroy()
    {
        var state = luaEnv;
        ThreadHelper.RunInMainThread(state.Dispose, 0.1f);
    }
}
