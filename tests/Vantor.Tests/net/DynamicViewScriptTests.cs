/*
 * Runs a Lua client against an in-process peer whose views are described by data and not by
 * compiled classes. The constructor declares the view lobby.Status, a test places the built
 * definitions in the peer options, and Open starts the peer and connects the Lua engine to it.
 * View data then flows from the peer's session to a Lua listener, and a control flows back to be
 * decoded with the same declaration.
 */
using morvel.defines;
using morvel.endpoint.variant;
using morvel.peer;

namespace Vantor.Tests.net;

/// <summary>Dynamic views from Lua: found by name, listened to, read and sent controls made of structures built in Lua.</summary>
public sealed class DynamicViewScriptTests : NetTestBase
{
    /// <summary>
    /// The Lua chunk below repeats this number as 300 when it asks for the VariantManager, so both
    /// have to change together.
    /// </summary>
    private const int Pvid = 300;

    private readonly VariantDefinesBuilder _builder = new();
    private readonly DeclaredView _status;

    public DynamicViewScriptTests()
    {
        // The same declaration is used to encode view data and to decode the control, so both
        // sides agree on the layout.
        _status = _builder.view("lobby.Status", 0);
        _status.variable("online", DeclaredType.Int);
        _status.control("cheer", ("times", DeclaredType.Int));
    }

    /// <summary>
    /// The options must be complete before this call, as the peer is created from them. It returns
    /// without waiting for a connection, so callers step frames until the event they expect.
    /// </summary>
    private GameServerPeer Open(PeerOptions options)
    {
        var peer = NewPeer(options);
        Lua.DoString($"""
            engine:open()
            conn = VantorLib.Net.MorvelEngine.connect(Login({peer.EndPoint.Port}), Adapter())
            conn:open()
            """);
        return peer;
    }

    [Fact]
    public void A_script_finds_a_dynamic_view_listens_visits_and_sends_a_control_the_peer_decodes()
    {
        var options = new PeerOptions();
        options.variantdefines[Pvid] = _builder.build();
        var peer = Open(options);
        FramesUntilEvent("connected");
        var s = peer.waitForSession(1, Timeout)!;

        // An unknown view name yields nil and no error. The listener has to be registered before
        // the data is sent below, so that the change reaches it.
        Lua.DoString("""
            local vm = morvel.endpoint.variant.VariantManager.getInstance(morvel.endpoint.Endpoint.getDefaultEndpointManager(), 300)
            view = vm:getSessionOrGlobalView("lobby.Status")
            none = vm:getSessionOrGlobalView("lobby.Nope")
            got = {}
            view:registerListener(function(e)
                got[#got + 1] = e.fieldname .. " = " .. tostring(e.value) .. " " .. tostring(e.type == morvel.endpoint.ViewChangedType.NEW)
            end)
            """);
        s.sendViewData(Pvid, 0, _status.whole("online", Variant.create(3)));
        FramesUntil(() => Lua.DoString("return #got")[0] is long n && n == 1, "the change in Lua");
        Assert.Equal("online = 3 true", Lua.DoString("return got[1]")[0]);
        Assert.Null(Lua.DoString("return none")[0]);

        // visitField runs its callback before it returns, so seen is already set when the chunk
        // ends. The name "boo" was never declared and raises on the Lua side, where pcall turns it
        // into ok and err.
        var results = Lua.DoString("""
            local seen
            view:visitField("online", function(v) seen = v:getInt32Value() end)
            local arg = morvel.endpoint.variant.Variant.createStruct()
            arg:setValue("times", 1)
            view:sendControl("cheer", arg)
            local ok, err = pcall(function() view:sendControl("boo", arg) end)
            return seen, ok, tostring(err)
            """);
        Assert.Equal(3L, results[0]);
        Assert.Equal(false, results[1]);
        Assert.Contains("unknown control name \"boo\"", (string)results[2]!);
        // The control crosses a real connection, so the test waits for it up to the timeout before
        // decoding it.
        Assert.True(s.controls.TryTake(out var c, Timeout));
        var (name, arg) = _status.readControl(c);
        Assert.Equal(("cheer", 1), (name, arg.getInt32("times")));
    }

    [Fact]
    public void Refused_definitions_reach_the_script_as_abort()
    {
        var options = new PeerOptions();
        // These definitions are put together by hand, bypassing the builder, and the client
        // refuses them: the connection ends in abort and never reports connected.
        options.variantdefines[Pvid] = new VariantDefines(new(), [], [new VariantViewDefine(new VariantNameIds([1]), 0, false,
            [new VariantViewVariableDefine(1, VariantDefines.BASE_TYPE_INT, 0, 0, true)], [], [])]);
        Open(options);
        FramesUntilEvent("abort");
        Assert.DoesNotContain("connected", Events);
    }
}
