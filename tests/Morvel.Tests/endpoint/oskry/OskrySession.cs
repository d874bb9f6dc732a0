using morvel.codec;
using morvel.endpoint;
using morvel.endpoint.oskryviews;
using morvel.endpoint.providerendpoint;
using morvel.net;
using morvel.oskryviews;
using morvel.providerendpoint;
using Morvel.Tests.transport;

namespace Morvel.Tests.endpoint.oskry;

/// <summary>
/// A logged-in session as the authentication-service client sees it: provider 1's views over a recording
/// transport, a dispatcher that counts what it runs, and answers fed in as the server would send them.
/// </summary>
internal sealed class OskrySession : EndpointManager, SupportDispatch
{
    public readonly FakeTransport transport = new() { table = morvel.endpoint.states.Endpoint.EndpointClient };
    private readonly StaticViewContextImpl? _context;
    private int _instance;
    public int dispatched;

    public OskrySession(bool loggedIn = true)
    {
        if (loggedIn)
            _context = new StaticViewContextImpl(1, ViewManager.createInstance(1).getClasses(), this);
    }

    public long getSessionID() => 42;

    public long getAccountFlags() => 0;

    public ViewContext? getViewContext(int pvid, ViewContextKind kind) =>
        pvid == 1 && kind == ViewContextKind.Static ? _context : null;

    public Transport? getTransport() => transport;

    public void close()
    {
    }

    public void close(Transport transport)
    {
    }

    public Listener getListener() => throw new NotSupportedException();

    public Manager? getWrapperManager() => null;

    public void dispatch(Action r)
    {
        Interlocked.Increment(ref dispatched);
        r();
    }

    /// <summary>The controls sent so far, decoded.</summary>
    public List<SendControlToServer> Sent() => transport.sent.Select(s =>
    {
        var c = new SendControlToServer();
        c.unmarshal(OctetsStream.wrap(new Octets(s.payload)));
        return c;
    }).ToList();

    /// <summary>The serial number of the last control sent.</summary>
    public int LastSerial() => OctetsStream.wrap(Sent()[^1].controlparameter).unmarshal_int();

    /// <summary>The server's answer: a result view opens with it and closes.</summary>
    public void Answer(Result r)
    {
        int instance = ++_instance;
        _context!.onSyncViewToClients(new SyncViewToClients(1, [], 1, instance, SyncViewToClients.DT_TEMPORARY_INIT_DATA,
            [new ViewVariableData(0, 0x80, new OctetsStream().marshal(r), new())], new(), ""));
        _context.onSyncViewToClients(new SyncViewToClients(1, [], 1, instance, SyncViewToClients.DT_TEMPORARY_CLOSE, new(), new(), ""));
    }
}
