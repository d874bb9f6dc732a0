/*
 * Drives LuaRoot through its start-up: adding the component sets the static Instance at once,
 * while the script bundle and the call to the global Lua function Main come in later frames. The
 * tests therefore set up pack, bundle mode and preloaded scripts first, add the root second, then
 * run frames and read the outcome from Lua globals, LuaRoot.LuaAB and the captured logs. They
 * cover a good bundle, an absent or unreadable one, and errors raised while scripts load. A last
 * test reads host classes from Lua by their full names.
 */
using System.Text.RegularExpressions;
using Platform;
using Scripting;
using VantorLib;
using VantorLib.ABX;
using static Vantor.Tests.packs.TestPack;

namespace Vantor.Tests.lua;

public sealed partial class LuaRootTests : LuaHostTestBase
{
    /// <summary>
    /// Main.lua.bytes defines Main and then sets mainLoadedFrom from the chunk's varargs, so that
    /// global already holds the module name when Main is called later. The dots in 'ui.login.main'
    /// stand for folders, which leads to the entry ui/login/main.lua.bytes, and the ü checks that
    /// script text survives as UTF-8.
    /// </summary>
    private static readonly (string, string)[] s_scripts =
    [
        ("Main.lua.bytes", """
            local login = require 'ui.login.main'
            function Main() started = login.name .. '|' .. tostring(mainLoadedFrom) end
            mainLoadedFrom = ...
            """),
        ("ui/login/main.lua.bytes", "return { name = 'login ü' }"),
    ];

    /// <summary>
    /// Accepts whole digits, a point and exactly four decimals, for example "123.4567 KB".
    /// </summary>
    [GeneratedRegex(@"^\d+\.\d{4} KB$")]
    private static partial Regex VmMemForm();

    [Fact]
    public void Start_runs_Main_from_the_Lua_bundle_in_the_pack()
    {
        MountPack(F("lua.ab", LuaBundle(s_scripts)));
        var root = AddLuaRoot();
        Assert.Same(root, LuaRoot.Instance);
        Assert.Null(LuaRoot.LuaAB);

        // Main assigns started as its single statement, so a non-nil value means that the bundle
        // was loaded, the required module returned its table and Main ran.
        FramesUntil(() => Lua.GetGlobal<string>("started") is not null, "Main");

        Assert.NotNull(LuaRoot.LuaAB);
        // The loader names the chunk after the module name it was given.
        Assert.Equal("login ü|Main", Lua.GetGlobal<string>("started"));
        Assert.DoesNotContain(NoBundleWarning, Messages);
        Assert.Empty(LogsOf(LogType.Exception));
        Assert.Matches(VmMemForm(), (string)Lua.DoString("return getVmMem()")[0]!);
    }

    private const string NoBundleWarning = "luaAB not exist, If in Editor, Use local lua files.";

    [Fact]
    public void A_module_that_no_searcher_holds_ends_the_start_with_requires_message()
    {
        // Main.lua.bytes itself loads and the failure sits one require deeper, so the error
        // position must name Broken and not Main.
        MountPack(F("lua.ab", LuaBundle(("Main.lua.bytes", "require 'Broken'"), ("Broken.lua.bytes", "require 'ui.not.there'"))));
        AddLuaRoot();
        FramesUntil(() => LogsOf(LogType.Exception).Count > 0, "the start to fail");

        var error = Assert.Single(LogsOf(LogType.Exception));
        Assert.StartsWith(typeof(LuaException).FullName + ": ", error);
        // Broken came from the bundle, under its module name.
        Assert.Contains("Broken:1: module 'ui.not.there' not found:", error);
        Assert.Contains("no host module 'ui.not.there'", error);
        Assert.NotNull(LuaRoot.LuaAB);
    }

    public enum NoBundle { ModeOff, FileMissing, NoMounter }

    [Theory]
    [InlineData(NoBundle.ModeOff)]
    [InlineData(NoBundle.FileMissing)]
    [InlineData(NoBundle.NoMounter)]
    public void Without_the_Lua_bundle_it_warns_and_Main_comes_from_Luas_own_searchers(NoBundle why)
    {
        // A run starts without a pack mounter.
        if (why != NoBundle.NoMounter)
            MountPack(why == NoBundle.FileMissing ? F("other.ab", "x") : F("lua.ab", LuaBundle(s_scripts)));
        // For ModeOff the mounted pack does hold lua.ab, so the switch alone keeps the bundle out;
        // the other two cases leave the mode on and lack the file or the mounter.
        AssetBundleXConfig.AB_MODE = why != NoBundle.ModeOff;
        Lua.DoString(PreloadMain);
        AddLuaRoot();

        Frames(1);

        Assert.Equal(true, Lua.DoString("return mainRan")[0]);
        Assert.Null(LuaRoot.LuaAB);
        Assert.Equal([NoBundleWarning], LogsOf(LogType.Warning));
        Assert.Matches(VmMemForm(), (string)Lua.DoString("return getVmMem()")[0]!);
    }

    [Fact]
    public void Bytes_that_are_not_a_bundle_leave_it_empty_and_Main_still_runs()
    {
        MountPack(F("lua.ab", "not a bundle"));
        Lua.DoString(PreloadMain);
        AddLuaRoot();
        FramesUntil(() => Lua.DoString("return mainRan")[0] is true, "Main");

        Assert.Null(LuaRoot.LuaAB);
        Assert.Single(LogsOf(LogType.Error));
    }

    [Fact]
    public void An_error_in_the_first_chunk_stops_the_start_before_Main()
    {
        MountPack(F("lua.ab", LuaBundle(s_scripts)));
        // __newindex fires for keys that _G does not hold yet, so the first new global a chunk
        // assigns raises an error. Main has to be placed with rawset to get past that guard.
        Lua.DoString("setmetatable(_G, { __newindex = function(_, k) error('no new global ' .. k) end })");
        Lua.DoString("rawset(_G, 'Main', function() mainRan = true end)");
        AddLuaRoot();
        Frames(3);

        var error = Assert.Single(LogsOf(LogType.Exception));
        // getVmMem is the first global the start-up chunk tries to create. Had Main run, its own
        // assignment to mainRan would have hit the same guard.
        Assert.Contains("no new global getVmMem", error);
        Assert.Null(LuaRoot.LuaAB);
        Assert.False(Lua.DoString("return rawget(_G, 'mainRan')")[0] is true);
    }

    [Fact]
    public void Scripts_reach_the_host_classes_by_full_name()
    {
        var root = AddLuaRoot();
        var results = Lua.DoString("""
            return VantorLib.LuaRoot.LUA_AB_PATH, VantorLib.LuaRoot.Instance.luaMemory, morvel.codec.JSON.parse('{"a":5}'):get('a'):intValue(),
                   Platform.GameObject.Find('LuaRoot').name
            """);
        // Lua integers arrive in C# as long, hence 5L for the parsed JSON number.
        Assert.Equal(["/AssetBundles/lua.ab", "", 5L, "LuaRoot"], results);
        Assert.Same(root, LuaRoot.Instance);
    }
}
