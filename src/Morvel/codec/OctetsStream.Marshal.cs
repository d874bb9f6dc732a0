using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace morvel.codec;

public sealed partial class OctetsStream
{
    /// <summary>Appends the bytes as they are, with no size in front.</summary>
    public OctetsStream push_bytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.CopyTo(Append(data.Length));
        return this;
    }

    /// <summary>Appends one byte.</summary>
    public OctetsStream marshal(byte x)
    {
        Append(1)[0] = x;
        return this;
    }

    /// <summary>Appends 1 for true, 0 for false.</summary>
    public OctetsStream marshal(bool b)
    {
        Append(1)[0] = b ? (byte)1 : (byte)0;
        return this;
    }

    /// <summary>Appends a big-endian 16-bit value.</summary>
    public OctetsStream marshal(short x)
    {
        BinaryPrimitives.WriteInt16BigEndian(Append(2), x);
        return this;
    }

    /// <summary>Appends the 16-bit code unit, big-endian.</summary>
    public OctetsStream marshal(char x)
    {
        BinaryPrimitives.WriteUInt16BigEndian(Append(2), x);
        return this;
    }

    /// <summary>Appends a big-endian 32-bit value.</summary>
    public OctetsStream marshal(int x)
    {
        BinaryPrimitives.WriteInt32BigEndian(Append(4), x);
        return this;
    }

    /// <summary>Appends a big-endian 64-bit value.</summary>
    public OctetsStream marshal(long x)
    {
        BinaryPrimitives.WriteInt64BigEndian(Append(8), x);
        return this;
    }

    /// <summary>Appends the IEEE 754 binary32 bit pattern, big-endian.</summary>
    public OctetsStream marshal(float x)
    {
        // Bits, not a numeric conversion, so NaN payloads and negative zero survive.
        BinaryPrimitives.WriteInt32BigEndian(Append(4), BitConverter.SingleToInt32Bits(x));
        return this;
    }

    /// <summary>Appends the IEEE 754 binary64 bit pattern, big-endian.</summary>
    public OctetsStream marshal(double x)
    {
        BinaryPrimitives.WriteInt64BigEndian(Append(8), BitConverter.DoubleToInt64Bits(x));
        return this;
    }

    /// <summary>Appends the compact size of <paramref name="o"/>'s count, then its bytes.</summary>
    public OctetsStream marshal(Octets o)
    {
        ArgumentNullException.ThrowIfNull(o);
        // Read before writing: o may be this stream.
        int n = o.size();
        marshal_size(n);
        Span<byte> target = Append(n);
        o.array().AsSpan(0, n).CopyTo(target);
        return this;
    }

    /// <summary>Appends the compact size of the array's length, then its bytes.</summary>
    public OctetsStream marshal(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        marshal_size(bytes.Length);
        bytes.CopyTo(Append(bytes.Length));
        return this;
    }

    /// <summary>Appends the compact size of the UTF-8 byte length, then the UTF-8 bytes.</summary>
    public OctetsStream marshal(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        int n = Encoding.UTF8.GetByteCount(str);
        marshal_size(n);
        Encoding.UTF8.GetBytes(str, Append(n));
        return this;
    }

    /// <summary>Writes <paramref name="m"/>'s fields through its own <see cref="Marshal.marshal"/>.</summary>
    public OctetsStream marshal(Marshal m)
    {
        ArgumentNullException.ThrowIfNull(m);
        return m.marshal(this);
    }

    /// <summary>
    /// Appends <paramref name="x"/> in compact form: 1 byte up to 0x7F, 2 up to 0x3FFF, 3 up to
    /// 0x1FFFFF, 4 up to 0x0FFFFFFF, else 0xF0 and the value as int32 (negative values included).
    /// </summary>
    public OctetsStream marshal_size(int x)
    {
        uint u = (uint)x;
        if (u < 0x80)
        {
            Append(1)[0] = (byte)u;
        }
        else if (u < 0x4000)
        {
            BinaryPrimitives.WriteUInt16BigEndian(Append(2), (ushort)(u | 0x8000));
        }
        else if (u < 0x200000)
        {
            Span<byte> s = Append(3);
            s[0] = (byte)(0xC0 | (u >> 16));
            BinaryPrimitives.WriteUInt16BigEndian(s[1..], (ushort)u);
        }
        else if (u < 0x10000000)
        {
            BinaryPrimitives.WriteUInt32BigEndian(Append(4), u | 0xE0000000);
        }
        else
        {
            Span<byte> s = Append(5);
            s[0] = 0xF0;
            BinaryPrimitives.WriteUInt32BigEndian(s[1..], u);
        }
        return this;
    }

    // Makes room for n more bytes at the end and returns them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Append(int n)
    {
        int count = _count;
        if ((uint)n > (uint)(_buffer.Length - count))
        {
            Grow((long)count + n);
        }
        _count = count + n;
        return _buffer.AsSpan(count, n);
    }
}
