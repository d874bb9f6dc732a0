using Platform;

namespace VantorLib;

/// <summary>Carries text messages between the Android side of the application and the scripts.</summary>
/// <remarks>
/// Main thread only. The Android side delivers <see cref="CallFromSDK"/> and <see cref="DOLuaCode"/> as engine
/// messages to the object "SDKRoot"; on the desktop only <see cref="AndroidActivity"/> in this process does so.
/// </remarks>
public sealed class SDKRoot : MSingleton<SDKRoot>
{
    internal const string NoAdapterError = "SDKManagerAdapter Not Register!";

    /// <summary>The scripts' receiver of Android messages; null until one registers.</summary>
    public ISDKManagerAdapter? sdkManagerAdapter;

    /// <summary>Always "android": the scripts take the Android code paths on every platform.</summary>
    public string OSType() => "android";

    /// <summary>Passes <paramref name="msg"/> to the Android side and returns its reply.</summary>
    /// <exception cref="Exception">The Android side failed.</exception>
    public string CallToSDK(string msg) => AndroidActivity.currentActivity.CallToSDK(msg);

    /// <summary>A message from the Android side, handed to the registered adapter (without one it is logged and dropped).</summary>
    /// <exception cref="Scripting.LuaException">"no such function CallFromSDK", or the Lua error of the adapter.</exception>
    public void CallFromSDK(string msg)
    {
        var adapter = sdkManagerAdapter;
        if (adapter is null)
        {
            Debug.LogError(NoAdapterError);
            return;
        }
        adapter.CallFromSDK(msg);
    }

    /// <summary>Stores <paramref name="adapter"/>, replacing any earlier one.</summary>
    public void registerAdapter(ISDKManagerAdapter adapter) => sdkManagerAdapter = adapter;

    /// <summary>Runs <paramref name="code"/> as a Lua chunk named "chunk".</summary>
    /// <exception cref="Scripting.LuaException">The chunk failed.</exception>
    public void DOLuaCode(string code) => LuaRoot.LuaEnv.DoString(code, "chunk");

    protected override void Awake() => Instance = this;
}
