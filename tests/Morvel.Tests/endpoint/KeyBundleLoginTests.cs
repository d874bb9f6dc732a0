/*
 * Logs in to a game-server peer with key bundles and checks both outcomes: the peer accepts a
 * login signed over the shared secret under a chain it trusts, and refuses the altered kinds named
 * in BadLogins. A last test has the peer push a new bundle to the client's updater. Each test sets
 * up the peer's trust first, since it must be in place before the login arrives, then starts a
 * session and reads the result from two sides: the recorder's events and the peer's own session
 * object.
 */
using System.Text;
using morvel.codec;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.peer;
using Morvel.Tests.endpoint.config;
using Morvel.Tests.transport;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint;

// The engine, the main-thread queue, the keep-alive clock and the trace are process-wide.
[Collection(TraceCollection.Name)]
public class KeyBundleLoginTests : SessionFixture
{
    /// <summary>
    /// Adds the test chain to the very options object it is given, so a caller's other settings are
    /// kept and its object is changed.
    /// </summary>
    private GameServerPeer TrustingPeer(PeerOptions? options = null)
    {
        options ??= new PeerOptions();
        options.trustChain(TestKeys.Chain);
        return NewPeer(options);
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "7")]
    public Task A_key_bundle_login_signs_the_shared_secret_and_passes(bool modulusForm, string subid) => Watchdog.Run(() =>
    {
        var peer = TrustingPeer();
        var (r, s) = LoggedIn(peer, NewBuilder(peer, LoginConfig.mvkLogin(TestKeys.Bundle(modulusForm), subid)));

        // The bare "text:" is the scripts' first call, made with an empty text; it comes before
        // the transport is reported added.
        Assert.Equal(["init", "connected", "keyx", "sender", "text:", "added"], r.Events);
        Assert.Equal(Convert.ToBase64String(TestKeys.Chain), s.login!.username);
        Assert.Equal(subid.Length == 0 ? "mvk" : "mvk:" + subid, s.login.platflag);
        Assert.Equal(TestKeys.Passphrase, s.mvkPassphrase);
        Assert.Equal((0, 0), s.refusal);
        // The passphrase travels in the token only, never in a trace line.
        Assert.DoesNotContain(trace.Texts, t => t.Contains("correct horse", StringComparison.Ordinal) || t.Contains(s.login.token, StringComparison.Ordinal));
        Close(r);
        r.WaitFor("uninit");
    });

    public static TheoryData<string> BadLogins() => new()
    {
        "untrusted chain", "signed over another secret", "flipped signature byte", "trailing token bytes",
        "token without MVK0", "empty token", "bad Base64 token", "bad Base64 user name", "trusted chain that is no certificate",
        "signature of n",
    };

    [Theory]
    [MemberData(nameof(BadLogins))]
    public Task Bad_key_bundle_logins_are_refused(string kind) => Watchdog.Run(() =>
    {
        var options = new PeerOptions();
        // In this one case the bundle is used unaltered and no chain is registered, so the refusal
        // can only come from the missing trust.
        if (kind != "untrusted chain")
            options.trustChain(TestKeys.Chain);
        // Registers three bytes as a further trusted chain. "AQID", the user name used for this
        // case below, is their Base64, so the name matches a trusted entry that does not parse as
        // a certificate.
        if (kind == "trusted chain that is no certificate")
            options.trustChain([1, 2, 3]);
        var peer = NewPeer(options);
        var bundle = TestKeys.Bundle(false);
        var user = bundle.x509();
        // A well-formed token, but signed over the single byte 1 instead of the shared secret;
        // several cases below reuse it or take it apart.
        var other = bundle.sign(new Octets([1]));
        // The last arm serves "signature of n", where the bytes of TestKeys.N stand in the
        // signature's place.
        var login = kind switch
        {
            "untrusted chain" => LoginConfig.mvkLogin(bundle),
            "signed over another secret" => LoginConfig.plainLogin(user, other, "mvk"),
            "flipped signature byte" => LoginConfig.plainLogin(user, Token(Payload(other), b => b[10] ^= 1), "mvk"),
            "trailing token bytes" => LoginConfig.plainLogin(user, Token(Payload(other), b => { }, extra: 1), "mvk"),
            "token without MVK0" => LoginConfig.plainLogin(user, other[4..], "mvk;a,b"),
            "empty token" => LoginConfig.plainLogin(user, "", "mvk"),
            "bad Base64 token" => LoginConfig.plainLogin(user, "MVK0***", "mvk"),
            "bad Base64 user name" => LoginConfig.plainLogin("not base64!", other, "mvk"),
            "trusted chain that is no certificate" => LoginConfig.plainLogin("AQID", other, "mvk"),
            _ => LoginConfig.plainLogin(user, Token(MvkBundle.toByteArray(TestKeys.N), b => { }), "mvk"),
        };
        var r = Start(NewBuilder(peer, login));

        // The key exchange still completes, because the login is judged only after it. The refusal
        // then arrives as source 1, code 1002, and the session aborts before a script sender is
        // registered or a transport added.
        Assert.Equal(["init", "connected", "keyx", "error:1,1002", "abort", "uninit"], r.WaitFor("uninit"));
        Assert.Equal((1, 1002), peer.sessions[0].refusal);
        Assert.Null(peer.sessions[0].mvkPassphrase);
    });

    [Fact]
    public Task A_pushed_bundle_reaches_the_updater_and_done_acknowledges_it() => Watchdog.Run(() =>
    {
        var pushed = TestKeys.Data(modulusForm: true, Encoding.UTF8.GetBytes("next"));
        var peer = TrustingPeer(new PeerOptions { keyBundleMvkdata = pushed });
        var login = LoginConfig.mvkLogin(TestKeys.Bundle(false));
        Octets? received = null;
        bool onMain = false;
        login.setMvkUpdater((data, done) =>
        {
            received = data;
            onMain = main.IsCurrent;
            done();
        });
        var (r, s) = LoggedIn(peer, NewBuilder(peer, login));

        // Calling done reaches the peer as an empty tunnel message for provider 1 with label -1.
        // It crosses the connection, hence the bounded wait.
        Assert.True(s.tunnels.TryTake(out var ack, Bounded.Timeout));
        Assert.Equal((1, 0L, -1, 0), (ack.providerid, ack.sessionid, ack.label, ack.data.size()));
        Assert.Equal(pushed, received!.getBytes());
        Assert.True(onMain);
        // The pushed data opens with the passphrase "next" it was made with, not with the one used
        // to log in.
        var next = MvkBundle.createInstance(received, new Octets(Encoding.UTF8.GetBytes("next")));
        Assert.Equal(TestKeys.Chain, next.chain.getBytes());
        Close(r);
        r.WaitFor("uninit");

        // A plain login on the same server is pushed no key bundle.
        var plain = LoginConfig.plainLogin("u", "t", "pc");
        bool plainPushed = false;
        plain.setMvkUpdater((_, _) => plainPushed = true);
        var (r2, _) = LoggedIn(peer, NewBuilder(peer, plain));
        // The updater would have run before the transport was reported added.
        Assert.False(plainPushed);
        Close(r2);
        r2.WaitFor("uninit");
    });

    // The Base64 part of a token as bytes: the signature's byte string, then the passphrase.
    private static byte[] Payload(string token)
    {
        // Skips the four characters "MVK0", decodes the rest and reads the first byte string only;
        // the passphrase behind it stays unread.
        var os = OctetsStream.wrap(new Octets(Convert.FromBase64String(token[4..])));
        return os.unmarshal_bytes();
    }

    /// <summary>
    /// Builds a token from a copy of the signature, so tampering leaves the caller's array as it
    /// was. The extra zero bytes go after the passphrase, where a complete token would already have
    /// ended.
    /// </summary>
    private static string Token(byte[] signature, Action<byte[]> tamper, int extra = 0)
    {
        var s = signature.ToArray();
        tamper(s);
        var os = new OctetsStream().marshal(s).marshal(TestKeys.Passphrase);
        for (int i = 0; i < extra; i++)
            os.marshal((byte)0);
        return "MVK0" + Convert.ToBase64String(os.getBytes());
    }
}
