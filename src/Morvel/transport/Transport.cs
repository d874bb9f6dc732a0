using System.Net;
using morvel.codec;

namespace morvel.net;

/// <summary>One connection as its messages and the endpoint see it.</summary>
public interface Transport
{
    /// <summary>The peer's address and port; none before the connection is up.</summary>
    IPEndPoint? getPeerAddress();

    /// <summary>The local address and port; none before the connection is up.</summary>
    IPEndPoint? getLocalAddress();

    /// <summary>The object the endpoint attached to this connection.</summary>
    object? getSessionObject();

    void setSessionObject(object? obj);

    /// <summary>The outermost manager of the connection.</summary>
    Manager getManager();

    /// <summary>Why the connection closed; none while it is open.</summary>
    Exception? getCloseReason();

    /// <summary>Fails when the current message table does not let a payload of that size leave under that type.</summary>
    void check(int type, int size);

    /// <summary>Frames the payload under the type number and sends it.</summary>
    void sendTypedData(int type, Octets data);
}
