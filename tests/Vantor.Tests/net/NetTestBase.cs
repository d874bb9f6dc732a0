using System.Diagnostics;
using morvel.peer;
using Platform;
using Quellar.Testing;
using Vantor.Tests.lua;
using VantorLib.Net;

namespace Vantor.Tests.net;

/// <summary>
/// A headless host with a Lua state, a <see cref="MorvelEngine"/> bound to the global "engine", and Lua adapters
/// that record every call into the global "events" (text of <c>onerror</c> in "errtext").
/// </summary>
[Collection(NetCollection.Name)]
public abstract class NetTestBase : LuaHostTestBase
{
    protected const int ScriptProvider = 100;

    protected static readonly TimeSpan Timeout = Waits.Timeout;

    private const string AdapterChunk = """
        events = {}
        errtext = {}
        local function rec(s) events[#events + 1] = s end
        function Adapter(tag, without)
            local p = tag and (tag .. ':') or ''
            local a = {}
            function a:onerror(s, c, t) rec(p .. 'error:' .. s .. ',' .. c); errtext[#errtext + 1] = t end
            function a:onabort() rec(p .. 'abort') end
            function a:onconnected() rec(p .. 'connected') end
            function a:ondisconect() rec(p .. 'disconect') end
            function a:onmessage(k, s) rec(p .. 'message:' .. k .. ':' .. s) end
            function a:onsender() rec(p .. 'sender') end
            if without then a[without] = nil end
            return a
        end
        function Login(port, user, token)
            return { server = '127.0.0.1', port = port, username = user or 'u', token = token or 't', platflag = 'pc', pvid = 100 }
        end
        """;

    private readonly List<GameServerPeer> _peers = new();

    protected NetTestBase()
    {
        NetworkEngineClose.WhileDraining();
        NetEngine = new GameObject("Network").AddComponent<MorvelEngine>();
        Lua.SetGlobal("engine", NetEngine);
        Lua.DoString(AdapterChunk);
    }

    protected MorvelEngine NetEngine { get; }

    /// <summary>The calls the adapters got so far, in order.</summary>
    protected List<string> Events => ListOf("events");

    protected List<string> ErrorTexts => ListOf("errtext");

    private static List<string> ListOf(string global)
    {
        var r = Lua.DoString($"return #{global}, table.concat({global}, '\\0')");
        return Convert.ToInt32(r[0], System.Globalization.CultureInfo.InvariantCulture) == 0 ? [] : [.. ((string)r[1]!).Split('\0')];
    }

    protected GameServerPeer NewPeer(PeerOptions? options = null)
    {
        var p = new GameServerPeer(options ?? PeerOptions.Echo());
        _peers.Add(p);
        return p;
    }

    /// <summary>A loopback port nobody listens on.</summary>
    protected static int RefusedPort() => Loopback.RefusedEndPoint().Port;

    /// <summary>Runs frames until the adapters got <paramref name="e"/>; the events so far.</summary>
    protected List<string> FramesUntilEvent(string e)
    {
        FramesUntil(() => Events.Contains(e), "the event " + e + " (got " + string.Join("|", Events) + ")");
        return Events;
    }

    /// <summary>Runs frames for a short while; for asserting that something does not come.</summary>
    protected void FramesForAWhile()
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 200)
        {
            Host.RunFrame();
            Thread.Sleep(2);
        }
    }

    public override void Dispose()
    {
        NetworkEngineClose.WhileDraining();
        foreach (var p in _peers)
            p.Dispose();
        base.Dispose();
    }
}
