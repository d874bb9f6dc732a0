using System.Collections.Concurrent;
using System.Globalization;
using morvel.codec;
using morvel.defines;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.variant;
using morvel.peer;

namespace Quellar;

/// <summary>
/// The sample provider 300 on the program's own server: the dynamic view "lobby.Status" declared in the login reply,
/// with players online, a message of the day, the arena and its round (a bound bean) and the session's cheers.
/// </summary>
/// <remarks>
/// Runs on the peer's connection readers and on the clock's timer threads. Every session has its own tick, which
/// ends with the session.
/// </remarks>
internal sealed class LobbyService
{
    public const int PROVIDER_ID = 300;
    public const int MaxCheer = 100;
    public static readonly TimeSpan TickPeriod = TimeSpan.FromSeconds(3);

    private readonly TimeProvider _clock;
    private readonly VariantDefinesBuilder _builder = new();
    private readonly DeclaredView _status;
    private readonly ConcurrentDictionary<PeerSession, Lobby> _lobbies = new();

    public LobbyService(TimeProvider clock)
    {
        _clock = clock;
        var arena = _builder.bean(("name", DeclaredType.String), ("round", DeclaredType.Int));
        _status = _builder.view("lobby.Status", 0);
        _status.variable("online", DeclaredType.Int);
        _status.variable("motd", DeclaredType.String);
        _status.variable("arena", arena, bind: true);
        _status.variable("cheers", DeclaredType.Int);
        _status.control("cheer", ("times", DeclaredType.Int));
    }

    /// <summary>The declarations the login reply carries for the provider.</summary>
    public VariantDefines defines => _builder.build();

    /// <summary>Serves the view on the peer, whose options carry <see cref="defines"/>; its control callback must call <see cref="OnControl"/>.</summary>
    public void Serve(GameServerPeer peer) => peer.loggedIn += Show;

    private void Show(PeerSession s)
    {
        var lobby = new Lobby();
        _lobbies[s] = lobby;
        s.sendViewData(PROVIDER_ID, _status.classindex,
            _status.whole("online", Variant.create(lobby.online)),
            _status.whole("motd", Variant.create("welcome, " + s.login!.username)),
            _status.field("arena", "name", Variant.create("Dune")),
            _status.field("arena", "round", Variant.create(lobby.round)),
            _status.commit("arena"),
            _status.whole("cheers", Variant.create(0)));
        lobby.timer = _clock.CreateTimer(_ => Tick(s), null, TickPeriod, TickPeriod);
    }

    // Players come and go, and the arena moves on a round.
    private void Tick(PeerSession s)
    {
        if (!_lobbies.TryGetValue(s, out var lobby))
            return;
        if (s.isClosed)
        {
            End(s);
            return;
        }
        int online, round;
        lock (lobby)
        {
            lobby.ticks++;
            online = lobby.online = 3 + lobby.ticks % 3;
            round = ++lobby.round;
        }
        try
        {
            s.sendViewData(PROVIDER_ID, _status.classindex,
                _status.whole("online", Variant.create(online)),
                _status.field("arena", "round", Variant.create(round)),
                _status.commit("arena"));
        }
        catch (IOException)
        {
            End(s);
        }
    }

    private void End(PeerSession s)
    {
        if (_lobbies.TryRemove(s, out var lobby))
            lobby.timer?.Dispose();
    }

    /// <summary>A cheer of 1 to 100 times adds to the session's cheers and shows them; anything else is logged and ignored.</summary>
    public void OnControl(PeerSession s, SendControlToServer c)
    {
        if (c.providerid != PROVIDER_ID || c.classindex != _status.classindex || !_lobbies.TryGetValue(s, out var lobby))
            return;
        string name;
        int times;
        try
        {
            (name, var arg) = _status.readControl(c);
            times = arg.getInt32("times");
        }
        catch (Exception e) when (e is MarshalException or InvalidDataException)
        {
            PlayerService.Log("a lobby control that does not read: " + e.Message + ", ignored");
            return;
        }
        if (name != "cheer" || times < 1 || times > MaxCheer)
        {
            PlayerService.Log("a cheer of " + times.ToString(CultureInfo.InvariantCulture) + " times, ignored: 1 to 100 may be cheered");
            return;
        }
        int cheers;
        lock (lobby)
            cheers = lobby.cheers += times;
        s.sendViewData(PROVIDER_ID, _status.classindex, _status.whole("cheers", Variant.create(cheers)));
    }

    private sealed class Lobby
    {
        public int online = 3;
        public int round = 1;
        public int ticks;
        public int cheers;
        public ITimer? timer;
    }
}
