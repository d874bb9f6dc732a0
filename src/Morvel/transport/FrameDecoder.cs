using morvel.codec;

namespace morvel.net;

/// <summary>
/// The framing of every connection: frames of a 4-byte type, a compact size and that many payload bytes,
/// read one after another from a stream that may end in a frame still arriving.
/// </summary>
public static class FrameDecoder
{
    /// <summary>
    /// Hands every complete frame at the read position to <paramref name="handler"/>; an incomplete one is left
    /// unread, the position back at its start, for the next call.
    /// </summary>
    public static void decode<THandler>(OctetsStream os, ref THandler handler) where THandler : FrameHandler
    {
        ArgumentNullException.ThrowIfNull(os);
        while (os.HasFrameHeader())
        {
            os.begin();
            int type, size;
            try
            {
                type = os.unmarshal_int();
                size = os.unmarshal_size();
            }
            catch (MarshalException)
            {
                os.rollback();
                return;
            }
            handler.header(type, size);
            if (os.remain() < size)
            {
                os.rollback();
                return;
            }
            bool more = handler.frame(type, size, os);
            os.commit();
            if (!more)
                return;
        }
    }
}
