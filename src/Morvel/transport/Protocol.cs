using morvel.codec;
using morvel.util;

namespace morvel.net;

/// <summary>A message between client and server: a bean with a type number, sent as one frame.</summary>
/// <remarks>A message class has a constructor without arguments; the table makes an empty one per arriving frame.</remarks>
public abstract class Protocol : Marshal
{
    // A payload stream that grew past this is not kept for the next send.
    private const int KeptPayloadCapacity = 64 * 1024;

    [ThreadStatic]
    private static OctetsStream? t_payload;

    /// <summary>The connection the message arrived on; none for a message built locally.</summary>
    internal Transport? transport;

    /// <summary>Handles the arrived message, on the session's executor.</summary>
    public abstract void process();

    public abstract OctetsStream marshal(OctetsStream os);

    public abstract OctetsStream unmarshal(OctetsStream os);

    /// <summary>The type number.</summary>
    public abstract int getType();

    /// <summary>Checks, frames and sends the message.</summary>
    /// <exception cref="CodecException">Wraps any failure of marshalling, the size check or the send.</exception>
    public void send(Transport transport)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(transport);
            // The payload is copied into the frame before the send returns, so one stream per thread serves
            // every send; a send from inside a marshal takes a fresh one.
            var os = t_payload ?? new OctetsStream();
            t_payload = null;
            try
            {
                os.clear();
                marshal(os);
                int type = getType();
                transport.check(type, os.size());
                transport.sendTypedData(type, os);
            }
            finally
            {
                if (os.capacity() <= KeptPayloadCapacity)
                    t_payload = os;
            }
        }
        catch (Exception e)
        {
            throw new CodecException(e);
        }
    }

    /// <summary>The connection the message arrived on.</summary>
    public Transport? getTransport() => transport;

    /// <summary>The outermost manager of the message's connection.</summary>
    public Manager getManager() =>
        (transport ?? throw new InvalidOperationException("the message did not arrive on a connection")).getManager();

    /// <summary>Hands <see cref="process"/> to the connection's executor; a failure there closes the connection.</summary>
    internal void dispatch()
    {
        var manager = getManager();
        ((SupportDispatch)manager).dispatch(() => processOrClose(manager));
    }

    /// <summary>Runs <see cref="process"/>; a failure is logged and closes the connection through <paramref name="manager"/>.</summary>
    internal void processOrClose(Manager manager)
    {
        try
        {
            process();
        }
        catch (Exception e)
        {
            Trace.error("", e);
            manager.close(transport!);
        }
    }
}
