/*
 * Builds and parses frames without the codec under test, so that a mistake there is not mirrored
 * here. Size writes the length prefix that Frame, Header and TextPayload share, and Reader.Take
 * and TextOf undo it. Reader keeps unread bytes between calls: Append adds whatever arrived, and
 * Take removes the complete frames.
 */
using System.Buffers.Binary;
using System.Text;

namespace Morvel.Tests.transport;

/// <summary>The test side's own frame writer and reader: int32 type, compact size, payload.</summary>
internal static class PeerFrames
{
    /// <summary>
    /// The high bits of the first byte tell how many bytes follow, and the rest is big-endian. 300
    /// is 0x12C, so it becomes 81 2C. A negative n turns into a large unsigned value and takes the
    /// five-byte form.
    /// </summary>
    public static byte[] Size(int n)
    {
        uint u = (uint)n;
        if (u < 0x80)
            return [(byte)u];
        if (u < 0x4000)
            return [(byte)(0x80 | (u >> 8)), (byte)u];
        if (u < 0x200000)
            return [(byte)(0xC0 | (u >> 16)), (byte)(u >> 8), (byte)u];
        if (u < 0x10000000)
            return [(byte)(0xE0 | (u >> 24)), (byte)(u >> 16), (byte)(u >> 8), (byte)u];
        var five = new byte[5];
        five[0] = 0xF0;
        BinaryPrimitives.WriteUInt32BigEndian(five.AsSpan(1), u);
        return five;
    }

    public static byte[] Frame(int type, byte[] payload)
    {
        var size = Size(payload.Length);
        var f = new byte[4 + size.Length + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(f, type);
        size.CopyTo(f, 4);
        payload.CopyTo(f, 4 + size.Length);
        return f;
    }

    /// <summary>A frame with a declared size that need not match the payload.</summary>
    public static byte[] Header(int type, int declared)
    {
        var size = Size(declared);
        var f = new byte[4 + size.Length];
        BinaryPrimitives.WriteInt32BigEndian(f, type);
        size.CopyTo(f, 4);
        return f;
    }

    /// <summary>The payload of a Text message.</summary>
    public static byte[] TextPayload(string s)
    {
        // The prefix counts UTF-8 bytes, not characters: "hi" gives 02 68 69.
        var utf8 = Encoding.UTF8.GetBytes(s);
        return [.. Size(utf8.Length), .. utf8];
    }

    public static byte[] TextFrame(string s) => Frame(Text.TYPE, TextPayload(s));

    /// <summary>Reads frames out of bytes that arrive in any pieces.</summary>
    public sealed class Reader
    {
        private byte[] _buf = new byte[1024];
        /// <summary>
        /// The unread bytes are the _count bytes from _start; those before it have been taken.
        /// </summary>
        private int _start;
        private int _count;

        public void Append(ReadOnlySpan<byte> data)
        {
            // When the tail has no room, only the unread bytes move to the front of a new buffer,
            // which is at least large enough for them and the new data.
            if (_start + _count + data.Length > _buf.Length)
            {
                var bigger = new byte[Math.Max(_buf.Length * 2, _count + data.Length)];
                _buf.AsSpan(_start, _count).CopyTo(bigger);
                _buf = bigger;
                _start = 0;
            }
            data.CopyTo(_buf.AsSpan(_start + _count));
            _count += data.Length;
        }

        /// <summary>Every complete frame at the front; the rest stays.</summary>
        public List<(int type, byte[] payload)> Take()
        {
            var frames = new List<(int, byte[])>();
            while (true)
            {
                var span = _buf.AsSpan(_start, _count);
                // Four type bytes and one size byte are the least that can be parsed.
                if (span.Length < 5)
                    return frames;
                int type = BinaryPrimitives.ReadInt32BigEndian(span);
                byte b = span[4];
                int need = b < 0x80 ? 1 : b < 0xC0 ? 2 : b < 0xE0 ? 3 : b < 0xF0 ? 4 : 5;
                if (span.Length < 4 + need)
                    return frames;
                var s = span.Slice(4, need);
                // The masks strip the length marker: 81 2C gives (1 << 8) | 0x2C = 300.
                int size = need switch
                {
                    1 => b,
                    2 => ((b & 0x3F) << 8) | s[1],
                    3 => ((b & 0x1F) << 16) | (s[1] << 8) | s[2],
                    4 => ((b & 0x0F) << 24) | (s[1] << 16) | (s[2] << 8) | s[3],
                    _ => BinaryPrimitives.ReadInt32BigEndian(s[1..]),
                };
                int total = 4 + need + size;
                // Nothing has been consumed yet, so the next Take parses this frame again from its
                // type.
                if (span.Length < total)
                    return frames;
                // Copied out, because a later Append may write to or replace the buffer.
                frames.Add((type, span.Slice(4 + need, size).ToArray()));
                _start += total;
                _count -= total;
            }
        }
    }

    /// <summary>The string of a Text payload.</summary>
    public static string TextOf(byte[] payload)
    {
        byte b = payload[0];
        // Covers prefixes of up to three bytes, so strings under 0x200000 UTF-8 bytes.
        int need = b < 0x80 ? 1 : b < 0xC0 ? 2 : 3;
        return Encoding.UTF8.GetString(payload, need, payload.Length - need);
    }
}
