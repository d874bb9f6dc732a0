using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using morvel.codec;

namespace morvel.net;

public sealed partial class State
{
    /// <summary>Decodes every complete frame at the read position; an incomplete one is left unread.</summary>
    /// <exception cref="CodecException">An unknown type, a size out of range or a message that does not fit its frame.</exception>
    public List<Protocol> decode(OctetsStream os, Transport? transport)
    {
        var list = new List<Protocol>();
        decode(os, transport, list);
        return list;
    }

    /// <summary>As <see cref="decode(OctetsStream, Transport)"/>, appending to a list the caller reuses.</summary>
    internal void decode(OctetsStream os, Transport? transport, List<Protocol> into)
    {
        ArgumentNullException.ThrowIfNull(os);
        var messages = new Messages(this, transport, into);
        FrameDecoder.decode(os, ref messages);
    }

    // Each frame becomes the message of its type; the stub found for the header makes it.
    private struct Messages(State state, Transport? transport, List<Protocol> into) : FrameHandler
    {
        private readonly int _limit = maxReceiveSize;
        private Stub? _stub;

        public void header(int type, int size)
        {
            if (!state.stubs.TryGetValue(type, out _stub))
                ThrowUnknown(type, size);
            if ((uint)size > (uint)_limit)
                ThrowSize(type, size);
        }

        public readonly bool frame(int type, int size, OctetsStream os)
        {
            int start = os.position();
            var p = _stub!.newInstance();
            try
            {
                p.unmarshal(os);
            }
            catch (MarshalException e)
            {
                ThrowShort(type, size, e);
            }
            p.transport = transport;
            into.Add(p);
            int n = os.position() - start;
            if (n != size)
                ThrowLength(type, size, n);
            return true;
        }
    }

    [DoesNotReturn]
    private static void ThrowUnknown(int type, int size) =>
        throw new CodecException(string.Create(CultureInfo.InvariantCulture, $"unknown protocol ({type}, {size})"));

    [DoesNotReturn]
    private static void ThrowSize(int type, int size) =>
        throw new CodecException(string.Create(CultureInfo.InvariantCulture, $"frame size out of range ({type}, {size})"));

    [DoesNotReturn]
    private static void ThrowShort(int type, int size, MarshalException e) =>
        throw new CodecException(string.Create(CultureInfo.InvariantCulture, $"State.decode ({type}, {size})"), e);

    [DoesNotReturn]
    private static void ThrowLength(int type, int size, int n) =>
        throw new CodecException(string.Create(CultureInfo.InvariantCulture, $"State.decode({type}, {size})={n}"));
}
