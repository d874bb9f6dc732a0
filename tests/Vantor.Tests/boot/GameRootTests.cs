/*
 * Starts the whole game root through ScriptEntry and checks which services it creates, in which
 * order, that the Lua entry point runs, and how the screen size is chosen. WritePackage must come
 * first, since the root reads its base pack from the package while it starts. StartGame returns
 * the root with its services already made, whereas the scripts need further frames.
 */
using Platform;
using Vantor.Tests.bundles;
using Vantor.Tests.lua;
using VantorLib;
using VantorLib.ABX;
using static Vantor.Tests.packs.TestPack;

namespace Vantor.Tests.boot;

public sealed class GameRootTests : LuaHostTestBase
{
    /// <summary>
    /// In the order of creation, which is also the order of the children; the names are compared
    /// letter by letter, so they must match the code's spelling.
    /// </summary>
    private static readonly string[] s_services = ["AssetRoot", "sndRoot", "LuaRoot", "ThreadHelper", "TimeTikcer", "SDKRoot"];

    /// <summary>
    /// Nests three layers: a Lua source in lua.ab, that bundle in a pack under AssetBundles, and
    /// the pack in the package as assets/data.kpf. Main stores its result in the global mainRan,
    /// which is how a test learns that it ran.
    /// </summary>
    private void WritePackage()
    {
        var lua = LuaBundle(("Main.lua.bytes", "function Main() mainRan = getVmMem() end"));
        var pack = Build([D("AssetBundles", [F("dep.all", ""), F("lua.ab", lua)])]).Bytes;
        TestZip.WriteFile(ApkPath, [new TestZip.Item("assets/data.kpf", pack)]);
        Directory.CreateDirectory(DataDir);
    }

    /// <summary>
    /// The root is made while ScriptEntry is being added, so Find sees it without a frame in
    /// between.
    /// </summary>
    private static GameObject StartGame()
    {
        _ = new GameObject("ScriptEntry").AddComponent<ScriptEntry>();
        return GameObject.Find("GameRoot")!;
    }

    private static List<string> ChildNames(GameObject root) =>
        Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).gameObject.name).ToList();

    /// <summary>
    /// The setting is read as a switch: missing or 0 keeps the logger, and another value, even a
    /// negative one, leaves it out. It must be stored before StartGame.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-3, false)]
    public void The_root_services_are_created_in_order_and_the_scripts_start(int? disableDebugLogger, bool withLogger)
    {
        if (disableDebugLogger is { } value)
            PlayerPrefs.SetInt("DisableDebugLogger", value);
        WritePackage();
        var root = StartGame();
        Assert.Contains("ScriptEntry", Messages);
        Assert.Same(root.GetComponent<GameRoot>(), GameRoot.Instance);
        Assert.Equal(withLogger ? [.. s_services, "DebugLogger"] : s_services, ChildNames(root));
        var assetRoot = root.transform.GetChild(0).gameObject;
        Assert.Equal(["AssetsManager", "AssetBundleXManager"], assetRoot.GetComponents<MonoBehaviour>().Select(c => c.GetType().Name));
        Assert.True(AssetsManager.Instance!.isVaild);
        Assert.Same(root.transform.Find("sndRoot")!.GetComponent<SoundManager>(), SoundManager.Instance);
        Assert.Same(root.transform.Find("LuaRoot")!.GetComponent<LuaRoot>(), LuaRoot.Instance);
        Assert.Same(root.transform.Find("TimeTikcer")!.GetComponent<TimeTicker>(), TimeTicker.Instance);
        Assert.Same(root.transform.Find("SDKRoot")!.GetComponent<SDKRoot>(), SDKRoot.Instance);
        if (withLogger)
            Assert.Same(root.transform.Find("DebugLogger")!.GetComponent<DebugLogger>(), DebugLogger.Instance);
        Assert.Equal("DontDestroyOnLoad", root.scene.name);

        // Main runs some frames after the start, so the test waits for its global instead of
        // counting frames.
        FramesUntil(() => Lua.GetGlobal<string>("mainRan") is not null, "Main to run");
        Assert.Matches(@"^\d+\.\d{4} KB$", Lua.GetGlobal<string>("mainRan")!);
    }

    /// <summary>
    /// AssetRoot is made before the pack is opened, so it is what remains when opening fails. The
    /// later frames show that the start is not taken up again.
    /// </summary>
    [Fact]
    public void A_package_without_the_base_pack_stops_the_root_before_the_services()
    {
        File.Delete(ApkPath);
        var root = StartGame();
        Assert.Equal(["AssetRoot"], ChildNames(root));
        Assert.Contains(Logs, l => l.Type == LogType.Exception);
        Frames(3);
        Assert.Equal(["AssetRoot"], ChildNames(root));
    }

    /// <summary>
    /// Displays larger than 640 × 1136 keep their proportions: for 1080 × 1920 the height is 640 ×
    /// 1920 / 1080 = 1137.8, cut to 1137, and for 1536 × 2048 the width is 1136 × 0.75 = 852. The
    /// width then alternates with one more, 641 or 853. Smaller or equal displays stay at 640 ×
    /// 1136 throughout.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 641, 1137, 640, 1137)]
    [InlineData(1536, 2048, 853, 1136, 852, 1136)]
    [InlineData(600, 1024, 640, 1136, 640, 1136)]
    [InlineData(640, 1136, 640, 1136, 640, 1136)]
    [InlineData(450, 800, 640, 1136, 640, 1136)]
    public void The_design_resolution_follows_the_display_and_flips_its_width_on_each_resume(int w, int h, int firstW, int firstH, int resumedW, int resumedH)
    {
        WritePackage();
        Backend.SetSize(w, h);
        // Lets the engine take in the new display size before the root reads it.
        Host.RunFrame();
        StartGame();
        Assert.Equal((firstW, firstH), (Screen.width, Screen.height));
        Resume();
        Assert.Equal((resumedW, resumedH), (Screen.width, Screen.height));
        Resume();
        Assert.Equal((firstW, firstH), (Screen.width, Screen.height));
        Assert.Equal((w, h), (Backend.Width, Backend.Height));
    }

    /// <summary>
    /// Each change needs its own frame; set and cleared within one frame, the minimised state would
    /// go unnoticed and no resume would follow.
    /// </summary>
    private void Resume()
    {
        Backend.IsMinimized = true;
        Host.RunFrame();
        Backend.IsMinimized = false;
        Host.RunFrame();
    }
}
