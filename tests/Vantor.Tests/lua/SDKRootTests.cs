/*
 * Exercises SDKRoot as the bridge between the Android activity and Lua in both directions. Inbound
 * texts come either as an engine message sent by the activity or as a direct call, and go to a
 * registered adapter or are run as Lua code. Outbound requests go through CallToSDK to the
 * activity, which answers with a string. The two inbound routes differ on failure: a direct call
 * throws to its caller, while an engine message ends as a logged exception. The constructor
 * creates the root and a Lua adapter table, but each test registers an adapter itself if it needs
 * one.
 */
using Platform;
using Scripting;
using VantorLib;

namespace Vantor.Tests.lua;

public sealed class SDKRootTests : LuaHostTestBase
{
    private readonly SDKRoot _root;

    public SDKRootTests()
    {
        _root = new GameObject("SDKRoot").AddComponent<SDKRoot>();
        // Each delivery appends a record of self and msg, so the tests can check the count, the
        // order and the receiver. The table is created but not registered here.
        Lua.DoString("""
            received = {}
            adapter = { CallFromSDK = function(self, msg) received[#received + 1] = { self = self, msg = msg } end }
            """);
    }

    private static AndroidActivity Android => AndroidActivity.currentActivity;

    private object? Eval(string expr) => Lua.DoString("return " + expr)[0];

    [Fact]
    public void Scripts_reach_the_root_and_it_answers_android()
    {
        Assert.Same(_root, SDKRoot.Instance);
        Assert.Null(_root.sdkManagerAdapter);
        Assert.Equal("android", Eval("VantorLib.SDKRoot.Instance:OSType()"));
        Assert.Equal("android", _root.OSType());
    }

    [Fact]
    public void CallFromSDK_without_an_adapter_only_logs_the_error()
    {
        Android.SendCallFromSDK("lost");
        _root.CallFromSDK("lost too");

        // One entry comes from the engine message and one from the direct call; without an adapter
        // both log an error and neither throws.
        Assert.Equal(["SDKManagerAdapter Not Register!", "SDKManagerAdapter Not Register!"], LogsOf(LogType.Error));
        Assert.Empty(LogsOf(LogType.Exception));
    }

    [Fact]
    public void A_script_table_registered_as_adapter_receives_itself_and_the_text()
    {
        Lua.DoString("VantorLib.SDKRoot.Instance:registerAdapter(adapter)");
        Assert.NotNull(_root.sdkManagerAdapter);

        Android.SendCallFromSDK("{\"type\":\"login\",\"name\":\"ünï 한\"}");
        // An empty text is still delivered, so it counts as the second message.
        _root.CallFromSDK("");

        Assert.Equal(2L, Eval("#received"));
        // self must be the very table that was registered, which lets an adapter keep its state in
        // its own fields.
        Assert.Equal(true, Eval("received[1].self == adapter and received[2].self == adapter"));
        Assert.Equal("{\"type\":\"login\",\"name\":\"ünï 한\"}", Eval("received[1].msg"));
        Assert.Equal("", Eval("received[2].msg"));
        Assert.Empty(LogsOf(LogType.Error));
        Assert.Empty(LogsOf(LogType.Exception));
    }

    [Fact]
    public void A_later_adapter_replaces_the_earlier_one()
    {
        Lua.DoString("VantorLib.SDKRoot.Instance:registerAdapter(adapter)");
        Lua.DoString("other = { CallFromSDK = function(self, msg) otherGot = msg end }");
        // This registration comes from C#, with the Lua table turned into the adapter interface
        // first, while the earlier one came from a script; the two routes fill the same slot.
        _root.registerAdapter(Lua.GetGlobal<LuaTable>("other")!.ToInterface<ISDKManagerAdapter>());

        Android.SendCallFromSDK("hi");

        Assert.Equal(0L, Eval("#received"));
        Assert.Equal("hi", Eval("otherGot"));
    }

    /// <summary>
    /// The rows are a missing function, a field that is no function, a function that raises and a
    /// lookup that raises. Level 0 in error() leaves out the position prefix, so the messages can
    /// be compared whole.
    /// </summary>
    public static TheoryData<string, string> Bad_adapters => new()
    {
        { "{}", "no such function CallFromSDK" },
        { "{ CallFromSDK = 5 }", "no such function CallFromSDK" },
        { "{ CallFromSDK = function(self, msg) error('rejected ' .. msg, 0) end }", "rejected m" },
        { "setmetatable({}, { __index = function() error('lookup failed', 0) end })", "lookup failed" },
    };

    [Theory]
    [MemberData(nameof(Bad_adapters))]
    public void A_bad_adapter_fails_on_the_host_side_and_the_message_is_lost(string table, string error)
    {
        // Registration succeeds for all four tables, because CallFromSDK is looked up when a
        // message arrives.
        Lua.DoString("VantorLib.SDKRoot.Instance:registerAdapter(" + table + ")");

        var thrown = Assert.Throws<LuaException>(() => _root.CallFromSDK("m"));
        Assert.Equal(error, thrown.Message);

        // Delivered as an engine message, the engine logs it.
        Android.SendCallFromSDK("m");
        Assert.Equal([typeof(LuaException).FullName + ": " + error], LogsOf(LogType.Exception));
        // A plain chunk still runs, so the failed calls left the Lua state usable.
        Assert.Equal(1L, Lua.DoString("return 1")[0]);
    }

    [Fact]
    public void DOLuaCode_runs_the_text_as_a_chunk()
    {
        Android.SendDOLuaCode("x = 1");
        Assert.Equal(1L, Eval("x"));

        // y starts as nil, so the first chunk gives 0 + 2 = 2 and the one started from within Lua
        // gives 4. Chunks share the global table.
        _root.DOLuaCode("y = (y or 0) + 2");
        Lua.DoString("VantorLib.SDKRoot.Instance:DOLuaCode('y = y + 2')");
        Assert.Equal(4L, Eval("y"));

        var e = Assert.Throws<LuaException>(() => _root.DOLuaCode("error('bad')"));
        // Here error() uses its default level, so the message carries the chunk name and line.
        Assert.Equal("[string \"chunk\"]:1: bad", e.Message);
        Android.SendDOLuaCode("x = = 2");
        Assert.StartsWith(typeof(LuaException).FullName + ": [string \"chunk\"]:1:", Assert.Single(LogsOf(LogType.Exception)));
        // The text with the syntax error fails to compile, so none of it runs and x keeps the 1
        // from before.
        Assert.Equal(1L, Eval("x"));
    }

    [Fact]
    public void Messages_need_the_SDKRoot_object()
    {
        // The engine message finds its receiver by the SDKRoot object, so destroying that object
        // turns delivery into a warning and the code is not run.
        EngineObject.DestroyImmediate(_root.gameObject);
        Android.SendDOLuaCode("x = 1");
        Assert.Null(Eval("x"));
        Assert.Equal(["No SDKRoot to receive DOLuaCode"], LogsOf(LogType.Warning));
    }

    [Fact]
    public void CallToSDK_answers_the_app_info_request_and_passes_other_texts_through()
    {
        Android.versionCode = 57;
        Android.versionName = "1.2.3 \"beta\"";
        // The quotes in versionName have to be escaped in the JSON reply. The request itself is
        // written as a Lua table, and the spaced form below gets the same answer.
        Assert.Equal("{\"versionCode\":57,\"versionName\":\"1.2.3 \\\"beta\\\"\"}", _root.CallToSDK("{type=\"getAppInfo\",data={}}"));
        Assert.Equal(_root.CallToSDK("{type=\"getAppInfo\",data={}}"), Eval("VantorLib.SDKRoot.Instance:CallToSDK('{ type = \"getAppInfo\", data = {} }')"));

        // With no otherRequests handler set, an unknown request is answered with an empty string
        // and not with null.
        Assert.Equal("", _root.CallToSDK("{type=\"pay\"}"));
        Android.otherRequests = msg => "echo " + msg;
        Assert.Equal("echo {type=\"pay\"}", Eval("VantorLib.SDKRoot.Instance:CallToSDK('{type=\"pay\"}')"));
        Android.otherRequests = _ => throw new InvalidOperationException("sdk down");
        // A host exception thrown below a Lua call comes back out as a LuaException that keeps the
        // text.
        var e = Assert.Throws<LuaException>(() => Lua.DoString("VantorLib.SDKRoot.Instance:CallToSDK('x')"));
        Assert.Contains("sdk down", e.Message);
    }
}
