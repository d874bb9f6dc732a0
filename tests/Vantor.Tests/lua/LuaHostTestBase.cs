using Platform;
using Scripting;
using VantorLib;
using VantorLib.ABX;
using static Vantor.Tests.packs.TestPack;

namespace Vantor.Tests.lua;

/// <summary>A headless host with a fresh Lua state of this thread, and helpers to mount a Lua bundle.</summary>
public abstract class LuaHostTestBase : VantorEngineTestBase
{
    /// <summary>A "Main" module for tests that do not care where it comes from.</summary>
    protected const string PreloadMain = "package.preload['Main'] = function() function Main() mainRan = true end end";

    protected LuaHostTestBase(double frameStep = 0.1)
        : base(frameStep)
    {
    }

    protected static LuaState Lua => LuaRoot.LuaEnv;

    protected HeadlessBackend Backend => (HeadlessBackend)Host.Backend;

    /// <summary>A bundle of every file below <paramref name="files"/> as "Assets/Gen/Lua/" + its path, made by the bundle writer.</summary>
    protected byte[] LuaBundle(params (string Path, string Text)[] files)
    {
        var folder = Path.Combine(Root, "lua-src");
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(folder, "Assets", "Gen", "Lua", path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return new AssetBundleWriter().AddFolder(folder).ToArray();
    }

    /// <summary>Mounts a base pack holding the given files under "AssetBundles".</summary>
    private protected AssetsManager MountPack(params Node[] bundleFiles)
    {
        var pack = Build([D("AssetBundles", [F("dep.all", ""), .. bundleFiles])]).Bytes;
        bundles.TestZip.WriteFile(ApkPath, [new("assets/data.kpf", pack)]);
        Directory.CreateDirectory(DataDir);
        var manager = new GameObject("AssetRoot").AddComponent<AssetsManager>();
        manager.Init();
        return manager;
    }

    protected LuaRoot AddLuaRoot() => new GameObject("LuaRoot").AddComponent<LuaRoot>();

    /// <summary>Runs frames until <paramref name="done"/> holds; bundle indexes are read on the thread pool.</summary>
    protected void FramesUntil(Func<bool> done, string what) => TestHost.FramesUntil(done, what);

    protected List<string> LogsOf(LogType type) => TestHost.Log.MessagesOf(type);
}
