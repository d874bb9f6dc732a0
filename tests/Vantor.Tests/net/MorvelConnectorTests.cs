/*
 * Checks the connector by calling its callbacks straight from C#, with no peer and no session, and
 * comparing what the Lua adapter recorded or which exception came back. The constructor opens the
 * engine, and connectors come from Lua through the Connector helper or a test's own chunk, save
 * one that is built in C#. The callbacks reach the adapter within the call itself, so no frames
 * are run before the events are read.
 */
using morvel.endpoint;
using Scripting;
using VantorLib.Net;

namespace Vantor.Tests.net;

/// <summary>The connector's own operations, without a session.</summary>
public sealed class MorvelConnectorTests : NetTestBase
{
    /// <summary>
    /// Lua calls __index only for keys a table lacks, so login stays empty and each read, repeated
    /// ones included, lands in reads. Fields stored in login itself would be read without a record.
    /// </summary>
    private const string ReadingLogin = """
        reads = {}
        data = { server = '10.0.0.1', port = 8000, username = 'u', token = 't', platflag = 'pc', pvid = 7 }
        login = setmetatable({}, { __index = function(_, k) reads[#reads + 1] = k; return data[k] end })
        """;

    public MorvelConnectorTests() => NetEngine.open();

    /// <summary>
    /// The adapter is Lua source, so a call such as Adapter() and the name of a global both work.
    /// Port 1 is never dialled, as no connector made here is opened.
    /// </summary>
    private MorvelConnector Connector(string adapter = "Adapter()") =>
        (MorvelConnector)Lua.DoString($"return VantorLib.Net.MorvelEngine.connect(Login(1), {adapter})")[0]!;

    [Fact]
    public void Create_reads_the_login_table_in_order_and_logs_the_server()
    {
        Lua.DoString(ReadingLogin);
        var c = (MorvelConnector)Lua.DoString("return VantorLib.Net.MorvelEngine.connect(login, Adapter())")[0]!;

        // server and port are each read twice, and the list pins that along with the order; a
        // connector that kept the first values would fail here.
        Assert.Equal("pvid,username,token,platflag,server,port,server,port", Lua.DoString("return table.concat(reads, ',')")[0]);
        Assert.Contains("server is:10.0.0.1 port is:8000", Messages);
        Assert.Equal([7], c.getProviders());
    }

    [Theory]
    [InlineData("function(_, k) if k == 'token' then error('bad read') end return data[k] end", "bad read")]
    [InlineData("function(_, k) if k ~= 'platflag' then return data[k] end end", "the login data has no platflag")]
    [InlineData("function(_, k) if k ~= 'server' then return data[k] end end", "the login data has no server")]
    public void A_login_table_that_fails_or_lacks_a_field_raises_to_the_connect_caller(string index, string error)
    {
        Lua.DoString(ReadingLogin);
        // getmetatable returns the very table that ReadingLogin attached, so login answers
        // differently from now on without being made anew. The new function can reach data only
        // because that is a global.
        Lua.DoString($"getmetatable(login).__index = {index}");

        var message = Lua.DoString("return select(2, pcall(VantorLib.Net.MorvelEngine.connect, login, Adapter()))")[0] as string;

        Assert.Contains(error, message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_without_an_exception_logs_a_trailing_comma_and_hands_the_scripts_the_empty_text()
    {
        var c = Connector();

        // With a null exception the log line ends right after its last comma and the script gets
        // "" rather than nil.
        c.onErrorOccured(2, 2001, null);
        c.onErrorOccured(2, 0, new InvalidOperationException("engine is not running!"));

        Assert.Contains("MorvelEndPoint onErrorOccured 2,2001,", Messages);
        Assert.Contains("MorvelEndPoint onErrorOccured 2,0,engine is not running!", Messages);
        Assert.Equal(["error:2,2001", "error:2,0"], Events);
        Assert.Equal("", ErrorTexts[0]);
        // The script's text starts with the exception's type, while the log line carries its
        // message without the type.
        Assert.StartsWith("System.InvalidOperationException: engine is not running!", ErrorTexts[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Action_hands_the_text_or_the_empty_text_and_never_asks_to_close()
    {
        var c = Connector();

        Assert.Equal(0, c.action(1, "hi"));
        Assert.Equal(0, c.action(2, null));
        // Data that is not a string is handed over as its text, so -7 arrives as "-7".
        Assert.Equal(0, c.action(2, -7));

        Assert.Equal(["message:1:hi", "message:2:", "message:2:-7"], Events);
    }

    [Fact]
    public void Every_call_for_a_cache_gives_a_new_empty_one()
    {
        var c = Connector();
        var a = c.getDictionaryCache()!;
        a.put("k", "v");
        var b = c.getDictionaryCache()!;

        // Two different objects could still share one store, so the second check is needed as
        // well.
        Assert.NotSame(a, b);
        Assert.Empty(b.keys());
    }

    public static TheoryData<string> AdapterFunctions() => ["onerror", "onabort", "onconnected", "ondisconect", "onmessage", "onsender"];

    [Theory]
    [MemberData(nameof(AdapterFunctions))]
    public void A_missing_adapter_function_comes_back_as_no_such_function_and_its_name(string name)
    {
        var c = Connector($"Adapter(nil, '{name}')");
        // Each name is paired with the callback that calls that adapter function. The last arm
        // serves "onsender" and also catches unknown names, so a name added to the list needs an
        // arm of its own.
        Action call = name switch
        {
            "onerror" => () => c.onErrorOccured(0, 1, null),
            "onabort" => () => c.onAbort(null),
            "onconnected" => () => c.onTransportAdded(null!),
            "ondisconect" => () => c.onTransportRemoved(null!),
            "onmessage" => () => c.action(1, "x"),
            _ => () => c.registerScriptSender(new NoSender()),
        };

        var e = Assert.Throws<LuaException>(call);

        Assert.Equal("no such function " + name, e.Message);
        // The failure must not lead to a call of another adapter function, such as onabort.
        Assert.Empty(Events);
    }

    [Fact]
    public void A_script_error_in_an_adapter_function_comes_back_with_its_text()
    {
        // The adapter is a global because Connector names it in a separate chunk; the later
        // definition replaces the recording onconnected.
        Lua.DoString("broken = Adapter() function broken:onconnected() error('no screen yet') end");
        var c = Connector("broken");

        var e = Assert.Throws<LuaException>(() => c.onTransportAdded(null!));

        Assert.Contains("no screen yet", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_connector_made_without_login_data_cannot_open()
    {
        Lua.DoString("adapter = Adapter()");
        // Built directly, the connector has never been through connect and holds no login table,
        // so open has to refuse.
        var c = new MorvelConnector(Lua.GetGlobal<IMorvelConnectorAdapter>("adapter")!, 1);

        Assert.Throws<InvalidOperationException>(c.open);
        // This needs no assertion: an exception from close would fail the test.
        c.close();
    }

    /// <summary>
    /// Serves only as an argument: the adapter lacks onsender, so no script receives it.
    /// </summary>
    private sealed class NoSender : ScriptSender
    {
        public Exception? send(string s) => null;
    }
}
