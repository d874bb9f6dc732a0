/*
 * Tests the loader that turns a Lua module name into the bytes of a text asset in
 * LuaRoot.luaBundle. Each test builds a bundle in memory, assigns it to that static field and asks
 * for modules through Load.
 */
using System.Text;
using Platform;
using VantorLib;

namespace Vantor.Tests.lua;

public sealed class LuaLoaderTests : LuaHostTestBase
{
    /// <summary>
    /// The loader takes the name by reference, and this helper also asserts that it comes back
    /// unchanged. A null result means the module was not found.
    /// </summary>
    private static string? Load(string module)
    {
        var name = module;
        var bytes = LuaLoader.LuaFileLoader(ref name);
        Assert.Equal(module, name);
        return bytes is null ? null : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Dots act as folder separators and case is ignored, so "main.lua" looks for lua inside a
    /// folder main and finds nothing, and "ui.login" names only a folder.
    /// </summary>
    [Theory]
    [InlineData("Main", "main chunk")]
    [InlineData("ui.login.main", "login chunk")]
    [InlineData("ui.login", null)]
    [InlineData("ui/login/main", "login chunk")]
    [InlineData("main", "main chunk")]
    [InlineData("Absent", null)]
    [InlineData("main.lua", null)]
    public void Modules_map_to_text_assets_of_the_Lua_bundle(string module, string? expected)
    {
        LuaRoot.luaBundle = AssetBundle.LoadFromMemory(LuaBundle(("Main.lua.bytes", "main chunk"), ("ui/login/main.lua.bytes", "login chunk")));
        Assert.Equal(expected, Load(module));
    }

    [Fact]
    public void Nothing_comes_before_the_bundle_is_loaded_or_after_it_was_unloaded()
    {
        Assert.Null(Load("Main"));
        var bundle = AssetBundle.LoadFromMemory(LuaBundle(("Main.lua.bytes", "main chunk")))!;
        LuaRoot.luaBundle = bundle;
        Assert.Equal("main chunk", Load("Main"));
        // luaBundle still refers to the unloaded bundle, and the loader must answer null instead
        // of failing.
        bundle.Unload(false);
        Assert.Null(Load("Main"));
    }
}
