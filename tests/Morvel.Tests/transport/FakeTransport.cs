using System.Net;
using morvel.codec;
using morvel.net;

namespace Morvel.Tests.transport;

/// <summary>A transport that records what it is asked to send.</summary>
internal sealed class FakeTransport : Transport
{
    public State table = Tables.All();
    public Exception? sendFailure;
    public readonly List<(int type, byte[] payload)> sent = new();
    public FakeManager manager = new();

    // Runs after each send, on the sending thread: an answer that arrives before send returns.
    public Action<int>? afterSend;

    public IPEndPoint? getPeerAddress() => null;

    public IPEndPoint? getLocalAddress() => null;

    public object? getSessionObject() => null;

    public void setSessionObject(object? obj)
    {
    }

    public Manager getManager() => manager;

    public Exception? getCloseReason() => null;

    public void check(int type, int size)
    {
        if (!table.check(type, size))
            throw new InvalidOperationException("checkSize type=" + type + " size=" + size);
    }

    public void sendTypedData(int type, Octets data)
    {
        if (sendFailure is not null)
            throw sendFailure;
        sent.Add((type, data.getBytes()));
        afterSend?.Invoke(type);
    }
}

/// <summary>A manager that queues dispatched actions for the test to run.</summary>
internal sealed class FakeManager : Manager, SupportDispatch
{
    public readonly List<Action> dispatched = new();
    public readonly List<Transport> closedTransports = new();
    public Manager? wrapper;

    public void close()
    {
    }

    public void close(Transport transport) => closedTransports.Add(transport);

    public Listener getListener() => throw new NotSupportedException();

    public Manager? getWrapperManager() => wrapper;

    public void dispatch(Action r) => dispatched.Add(r);
}
