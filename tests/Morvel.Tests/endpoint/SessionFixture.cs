/*
 * Gives session tests their common ground: peers to connect to, a fake keep-alive clock, and
 * helpers that start a session and wait until it is usable. A test calls NewPeer, then LoggedIn or
 * Start, and ends a session with Close. Dispose ends what is left and resets the process-wide
 * hooks for the next test.
 */
using morvel.endpoint;
using morvel.peer;
using morvel.util;
using Morvel.Tests.transport;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint;

/// <summary>Sessions of the endpoint against the game-server peer, on the test's main thread.</summary>
public abstract class SessionFixture : NetFixture, IDisposable
{
    internal const int ScriptProvider = 100;

    internal readonly FakeTimeProvider clock = new();
    private readonly List<GameServerPeer> _peers = new();

    protected SessionFixture()
    {
        TestHooks.KeepAliveTime = clock;
    }

    internal GameServerPeer NewPeer(PeerOptions? options = null)
    {
        var p = new GameServerPeer(options);
        _peers.Add(p);
        return p;
    }

    /// <summary>
    /// Keep-alive is off so that no ping disturbs a test's event list; tests that need it turn it
    /// on again.
    /// </summary>
    internal EndpointConfigBuilder NewBuilder(GameServerPeer peer, LoginConfig? login = null) =>
        Endpoint.createEndpointConfigBuilder("127.0.0.1", peer.EndPoint.Port, login ?? LoginConfig.plainLogin("u", "t", "pc"))
            .oskryService(false)
            .keepAlive(false)
            .executor(Utils.runOnUiThread);

    internal SessionRecorder Start(EndpointConfigBuilder builder, SessionRecorder? recorder = null)
    {
        recorder ??= new SessionRecorder(main, ScriptProvider);
        // The recorder becomes the script side only if the test has not set one on the builder.
        if (builder.build().getScriptEngineHandle() is null)
            builder.scriptEngineHandle(recorder);
        Endpoint.start(builder.build(), recorder);
        return recorder;
    }

    /// <summary>A logged-in session with scripts; the peer's side of it.</summary>
    internal (SessionRecorder, PeerSession) LoggedIn(GameServerPeer peer, EndpointConfigBuilder? builder = null, SessionRecorder? recorder = null)
    {
        // Taken before the start: the new session is the next one the peer counts. Two logins
        // running at once on one peer could be mixed up.
        int count = peer.sessions.Count + 1;
        var r = Start(builder ?? NewBuilder(peer), recorder);
        r.WaitFor("added");
        var s = peer.waitForSession(count, Bounded.Timeout);
        Assert.NotNull(s);
        Assert.True(s.waitLoggedIn(Bounded.Timeout));
        return (r, s);
    }

    internal static void Close(SessionRecorder r) => Bounded.Run(() => r.manager!.close());

    /// <summary>
    /// Naming IDisposable again on this class makes a call through the interface land here,
    /// although the base method is hidden and not overridden.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        foreach (var p in _peers)
            p.Dispose();
        TestHooks.Reset();
    }
}
