using System.Numerics;
using morvel.defines;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.switcherendpoint;

namespace morvel.peer;

/// <summary>How the game-server peer plays the switcher and its script provider.</summary>
public sealed class PeerOptions
{
    /// <summary>The loopback port to listen on; 0 takes a free one.</summary>
    public int port { get; set; }

    /// <summary>Compress server-to-client.</summary>
    public bool s2cCompress { get; set; } = true;

    /// <summary>Compress client-to-server.</summary>
    public bool c2sCompress { get; set; } = true;

    /// <summary>User name → token of the accounts that may log in; empty lets every login in.</summary>
    public Dictionary<string, string> accounts { get; } = new();

    private readonly List<byte[]> _trustedChains = new();

    /// <summary>
    /// Trusts the key-bundle logins (platflag "mvk") of <paramref name="chain"/>, a DER certificate holding the
    /// bundle's RSA public key. Without a trusted chain every key-bundle login is refused.
    /// </summary>
    /// <remarks>May be called while sessions log in.</remarks>
    public void trustChain(byte[] chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        lock (_trustedChains)
            _trustedChains.Add(chain.ToArray());
    }

    /// <summary>Whether <paramref name="chain"/> is one of the trusted chains, byte for byte.</summary>
    public bool isTrustedChain(ReadOnlySpan<byte> chain)
    {
        lock (_trustedChains)
        {
            foreach (var c in _trustedChains)
            {
                if (chain.SequenceEqual(c))
                    return true;
            }
            return false;
        }
    }

    /// <summary>The error source and code of a refused login.</summary>
    public int refuseSource { get; set; } = 1;

    public int refuseCode { get; set; } = 1002;

    /// <summary>A login check of its own; (0, 0) accepts. Replaces the check against <see cref="accounts"/>.</summary>
    public Func<SessionLoginByToken, (int source, int code)>? checkLogin { get; set; }

    /// <summary>The script definitions the login result carries.</summary>
    public string scriptdefines { get; set; } = "";

    /// <summary>The dynamic view declarations the login result carries, by provider id.</summary>
    public Dictionary<int, VariantDefines> variantdefines { get; } = new();

    /// <summary>Key-bundle data the login result pushes; empty for none.</summary>
    public byte[] mvkdata { get; set; } = [];

    /// <summary>Key-bundle data pushed to passed key-bundle logins in place of <see cref="mvkdata"/>; empty for none.</summary>
    /// <remarks>May be set while sessions log in.</remarks>
    public byte[] keyBundleMvkdata { get; set; } = [];

    /// <summary>The account flags the login result carries.</summary>
    public long flags { get; set; }

    /// <summary>Echo every keep-alive ping.</summary>
    public bool answerPings { get; set; } = true;

    /// <summary>The script provider when the client announces none.</summary>
    public int defaultScriptProvider { get; set; } = 100;

    /// <summary>Called with every script text a client sends, on the connection's reader.</summary>
    public Action<PeerSession, string>? onText { get; set; }

    /// <summary>Called with every view control and view text a client sends to a view it has, on the connection's reader.</summary>
    public Action<PeerSession, SendControlToServer>? onControl { get; set; }

    /// <summary>The most temporary views open at once per session.</summary>
    public int maxTemporaryViews { get; set; } = 64;

    /// <summary>Where the peer writes what it drops; none keeps quiet.</summary>
    public Action<string>? log { get; set; }

    /// <summary>The peer's private Diffie-Hellman value; a fresh random one when not set.</summary>
    public Func<BigInteger>? privateValue { get; set; }

    /// <summary>The most connections kept at once; more are closed at accept.</summary>
    public int maxConnections { get; set; } = 64;

    /// <summary>
    /// A connection that sends nothing for this long is closed; once logged in, the client's keep-alive cycle
    /// (55 s) is allowed on top.
    /// </summary>
    public TimeSpan idleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The clock the idle time-out runs on; tests give one that moves only when told.</summary>
    public TimeProvider idleClock { get; set; } = TimeProvider.System;

    /// <summary>The largest frame payload taken; a larger one closes the connection.</summary>
    public int maxFrameSize { get; set; } = 1 << 20;

    /// <summary>The loopback port of the WebSocket listener; 0 takes a free one.</summary>
    public int webSocketPort { get; set; }

    /// <summary>The longest upgrade request header taken; a longer one closes the connection.</summary>
    public int maxWebSocketHeader { get; set; } = 16 * 1024;

    /// <summary>The upgrade reply's header for this side's value in Base64, empty line included; the standard reply when not set.</summary>
    public Func<string, string>? webSocketReply { get; set; }

    /// <summary>A text frame sent in the same write as the upgrade reply; none when not set.</summary>
    public string? webSocketFirstText { get; set; }

    /// <summary>Called with every text a logged-in WebSocket client sends, on the connection's reader.</summary>
    /// <remarks>Echoes by default; "bye" gets the close code 4242 and the connection ends.</remarks>
    public Action<WebSocketPeerSession, string>? onWebSocketText { get; set; } = WebSocketEcho;

    /// <summary>Echoes the text; "bye" sends the close code 4242 and hangs up.</summary>
    public static void WebSocketEcho(WebSocketPeerSession s, string text)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (text == "bye")
        {
            s.sendCloseCode(4242);
            s.hangUp();
            return;
        }
        s.sendText(text);
    }

    /// <summary>
    /// The authentication service's answer to a request, on the connection's reader; none (or a hook that returns
    /// none) leaves the request unanswered. Success for everything unless replaced.
    /// </summary>
    /// <remarks>May be set while sessions run.</remarks>
    public Func<PeerSession, morvel.endpoint.View.Control, morvel.oskryviews.Result?>? oskryAnswer
    {
        get => Volatile.Read(ref _oskryAnswer);
        set => Volatile.Write(ref _oskryAnswer, value);
    }

    private Func<PeerSession, morvel.endpoint.View.Control, morvel.oskryviews.Result?>? _oskryAnswer = PeerOskry.defaultAnswer;

    private readonly HashSet<string> _invites = new(StringComparer.Ordinal);

    /// <summary>A new invite code; the switcher takes invite logins (platflag "invite") for codes it issued only.</summary>
    public string issueInvite()
    {
        var code = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        lock (_invites)
            _invites.Add(code);
        return code;
    }

    /// <summary>Whether <paramref name="code"/> was issued by <see cref="issueInvite"/>.</summary>
    public bool isIssuedInvite(string code)
    {
        lock (_invites)
            return _invites.Contains(code);
    }

    /// <summary>Options of a server that echoes every script text back.</summary>
    public static PeerOptions Echo() => new() { onText = static (s, text) => s.sendText(text) };
}
