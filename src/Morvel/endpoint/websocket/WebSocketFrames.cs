using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using morvel.codec;
using morvel.net;

namespace morvel.endpoint;

/// <summary>The frame layout inside the ciphered streams of a WebSocket session.</summary>
/// <remarks>
/// Client to server (always a final text frame with a zero mask key):
/// <code>
/// offset  size     field
/// 0       1        0x81
/// 1       1        0x80 | L            (L &lt; 126)
///         1+2      0xFE, L big-endian  (L &lt; 65536)
///         1+8      0xFF, L big-endian  (otherwise)
/// then    4        mask key, all zero
/// then    L        payload, UTF-8
/// </code>
/// Server to client: kind (0x81 text, others skipped), length in the low 7 bits with 126 and 127 extended as above,
/// no mask key.
/// </remarks>
internal static class WebSocketFrames
{
    /// <summary>The longest client frame header: kind, length byte, 8 length bytes, 4 mask bytes.</summary>
    public const int MaxHeaderSize = 14;

    public const byte TextFrame = 0x81;
    private const byte MaskBit = 0x80;
    private const int ShortLength = 126;
    private const int LongLength = 127;
    private const int MaskKeySize = 4;

    /// <summary>Writes the header of a client text frame with <paramref name="length"/> payload bytes; returns its size.</summary>
    public static int WriteClientHeader(Span<byte> header, int length)
    {
        header[0] = TextFrame;
        int at;
        if (length < ShortLength)
        {
            header[1] = (byte)(MaskBit | length);
            at = 2;
        }
        else if (length < 65536)
        {
            header[1] = MaskBit | ShortLength;
            BinaryPrimitives.WriteUInt16BigEndian(header[2..], (ushort)length);
            at = 4;
        }
        else
        {
            header[1] = MaskBit | LongLength;
            BinaryPrimitives.WriteInt64BigEndian(header[2..], length);
            at = 10;
        }
        // A zero mask key leaves the payload as it is.
        header.Slice(at, MaskKeySize).Clear();
        return at + MaskKeySize;
    }

    /// <summary>
    /// Takes every complete server frame from <paramref name="os"/>, queueing the texts; an incomplete frame stays
    /// for the next read.
    /// </summary>
    /// <exception cref="InvalidDataException">A frame longer than <see cref="State.maxReceiveSize"/> or than 32 bits.</exception>
    public static void ReadServerFrames(OctetsStream os, Queue<string> messages)
    {
        var buffer = os.array();
        while (true)
        {
            os.begin();
            int at = os.position();
            int remain = os.remain();
            if (remain < 2)
                break;
            byte kind = buffer[at];
            int code = buffer[at + 1] & 0x7F;
            int head = 2;
            long length = code;
            if (code == ShortLength)
            {
                head = 4;
                if (remain < head)
                    break;
                length = BinaryPrimitives.ReadUInt16BigEndian(buffer.AsSpan(at + 2));
            }
            else if (code == LongLength)
            {
                head = 10;
                if (remain < head)
                    break;
                length = BinaryPrimitives.ReadInt64BigEndian(buffer.AsSpan(at + 2));
            }
            // An unbounded length would make the parse buffer grow with whatever the server sends.
            if (length < 0 || length > State.maxReceiveSize)
                ThrowTooLong(length);
            if (remain - head < length)
                break;
            int payload = at + head;
            if (kind == TextFrame)
                messages.Enqueue(Encoding.UTF8.GetString(buffer, payload, (int)length));
            os.position(payload + (int)length);
            os.commit();
            buffer = os.array();
        }
        os.rollback();
        if (os.remain() == 0)
        {
            os.clear();
            os.position(0);
        }
    }

    [DoesNotReturn]
    private static void ThrowTooLong(long length) =>
        throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"websocket frame too long ({(ulong)length})"));
}
