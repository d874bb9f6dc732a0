using System.Net;
using System.Numerics;
using morvel.codec;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.switcherendpoint;
using morvel.net;
using morvel.util;
using States = morvel.endpoint.states.Endpoint;

namespace morvel.endpoint;

public sealed partial class EndpointManagerImpl
{
    /// <summary>Derives the stream keys from the switcher's value and sends the login under them.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The switcher's value is outside 1 &lt; y &lt; p − 1.</exception>
    public void process(SHandShake p)
    {
        var t = (StateTransport)p.getTransport()!;
        var response = new BigInteger(p.dh_data.getBytes(), isUnsigned: false, isBigEndian: true);
        var k = toBytes(Helper.computeDHKey(config.getDHGroup(), response, dhRandom));
        var (output, input) = deriveKeys(k, t.getPeerAddress()!.Address);
        t.setOutputSecurityCodec(output, p.c2sneedcompress);
        t.setInputSecurityCodec(input, p.s2cneedcompress);
        t.setState(States.EndpointSessionLogin);
        listener.onKeyExchangeDone();

        var login = config.getLoginConfig() ?? throw new InvalidOperationException("the configuration has no login data");
        var platflag = login.getPlatflag();
        if (config.getScriptEngineHandle()?.getDictionaryCache() is { } cache)
        {
            var keys = string.Join(",", cache.keys());
            if (keys.Length != 0)
                platflag = platflag + ";" + keys;
        }
        var local = t.getLocalAddress()!;
        var request = new SessionLoginByToken(
            login.getUsername()!,
            login.getToken(new Octets(k))!,
            platflag,
            new Dictionary<int, byte>(pvids),
            new Octets(addressBytes(local.Address)),
            unchecked((short)local.Port));
        // The switcher may answer, and follow its answer with view data, before this thread gets to switch the
        // tables: while the request goes out, what the session takes afterwards is taken already.
        var sending = new State();
        sending.merge(config.getEndpointState());
        sending.merge(States.EndpointSessionLogin);
        t.setState(sending);
        request.send(t);
        t.setState(config.getEndpointState());
    }

    /// <summary>The login result: an error ends the session; otherwise the views and the script side come up.</summary>
    public void process(OnlineAnnounce p)
    {
        if (p.errorSource != 0 || p.errorCode != 0)
        {
            onErrorOccured(p.errorSource, p.errorCode);
            close();
            return;
        }
        var t = p.getTransport()!;
        Interlocked.Exchange(ref sessionid, p.sessionid);
        Interlocked.Exchange(ref accountflags, p.flags);
        MakeViewContexts(p);
        scriptExchange?.onLoad(p.scriptdefines);
        Volatile.Write(ref loginstatus, (int)LoginStatus.LOGINED_NOTIFY);
        Endpoint.setDefaultEndpointManager(this);
        if (p.mvkdata.size() != 0 && config.getLoginConfig()?.getMvkUpdater() is { } updater)
            updater(p.mvkdata, () => new Tunnel(1, 0, -1, new Octets()).send(t));
        listener.onTransportAdded(t);
        Volatile.Write(ref loginstatus, (int)LoginStatus.LOGINED_DONE);
        keepalive.startPingAndKeepAlive(t);
    }

    private void MakeViewContexts(OnlineAnnounce p)
    {
        var staticContext = ViewContextMakers.staticContext;
        if (staticContext is not null)
        {
            // The authentication service's context comes first, in every session.
            if (ViewContextMakers.authenticationViews is { } auth)
            {
                var m = auth(1);
                viewContextMap.put(m.getProviderId(), staticContext(m.getProviderId(), m.getClasses(), this));
            }
            foreach (var (pvid, classes) in config.getStaticViewClasses())
                viewContextMap.put(pvid, staticContext(pvid, classes, this));
        }
        if (ViewContextMakers.variantContext is { } variantContext)
        {
            foreach (var (pvid, defines) in p.variantdefines)
                viewContextMap.put(pvid, variantContext(pvid, defines, this));
        }
    }

    /// <summary>
    /// The two stream keys of the shared secret <paramref name="k"/>: HMAC-MD5 keyed with the switcher's address
    /// bytes over the first half (client to switcher) and over the rest (switcher to client).
    /// </summary>
    /// <remarks>The game server derives the same two keys, the other way round.</remarks>
    public static (byte[] output, byte[] input) deriveKeys(byte[] k, IPAddress switcher)
    {
        var a = addressBytes(switcher);
        int half = k.Length / 2;
        var o = new HmacMD5(a, 0, a.Length);
        o.update(k, 0, half);
        var i = new HmacMD5(a, 0, a.Length);
        i.update(k, half, k.Length - half);
        return (o.digest(), i.digest());
    }

    /// <summary>4 bytes for IPv4, also when a dual-mode socket reports it IPv4-mapped; 16 for IPv6.</summary>
    internal static byte[] addressBytes(IPAddress address) =>
        (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).GetAddressBytes();

    /// <summary>Big-endian two's complement of minimal length: a leading zero when the top bit is set.</summary>
    public static byte[] toBytes(BigInteger v) => v.ToByteArray(isUnsigned: false, isBigEndian: true);
}
