using System.Buffers.Binary;
using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public OctetsStream marshal(byte x)
    {
        marshal_at(ref AppendRef(1), 0, x);
        return this;
    }

    /// <summary>Appends 1 for true, 0 for false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public OctetsStream marshal(bool b)
    {
        marshal_at(ref AppendRef(1), 0, b);
        return this;
    }

    /// <summary>Appends a big-endian 16-bit value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public OctetsStream marshal(short x)
    {
        marshal_at(ref AppendRef(2), 0, x);
        return this;
    }

    /// <summary>Appends the 16-bit code unit, big-endian.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public OctetsStream marshal(char x)
    {
        marshal_at(ref AppendRef(2), 0, x);
        return this;
    }

    /// <summary>Appends a big-endian 32-bit value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public OctetsStream marshal(int x)
    {
        marshal_at(ref AppendRef(4), 0, x);
        return this;
    }

    /// <summary>Appends a big-endian 64-bit value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public OctetsStream marshal(long x)
    {
        marshal_at(ref AppendRef(8), 0, x);
        return this;
    }

    /// <summary>Appends the IEEE 754 binary32 bit pattern, big-endian.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public OctetsStream marshal(float x)
    {
        marshal_at(ref AppendRef(4), 0, x);
        return this;
    }

    /// <summary>Appends the IEEE 754 binary64 bit pattern, big-endian.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public OctetsStream marshal(double x)
    {
        marshal_at(ref AppendRef(8), 0, x);
        return this;
    }

    /// <summary>Appends the compact size of <paramref name="o"/>'s count, then its bytes.</summary>
    public OctetsStream marshal(Octets o)
    {
        ArgumentNullException.ThrowIfNull(o);
        // Read before writing: o may be this stream.
        int n = o.size();
        marshal_size(n);
        var target = Append(n);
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
            var s = Append(3);
            s[0] = (byte)(0xC0 | (u >> 16));
            BinaryPrimitives.WriteUInt16BigEndian(s[1..], (ushort)u);
        }
        else if (u < 0x10000000)
        {
            BinaryPrimitives.WriteUInt32BigEndian(Append(4), u | 0xE0000000);
        }
        else
        {
            var s = Append(5);
            s[0] = 0xF0;
            BinaryPrimitives.WriteUInt32BigEndian(s[1..], u);
        }
        return this;
    }

    /// <summary>
    /// Appends a run of <paramref name="size"/> bytes and returns a reference to its first byte, for generated
    /// marshal code that writes a bean's consecutive fixed-size fields at their offsets with
    /// <c>marshal_at</c>: one capacity check for the run instead of one per field.
    /// </summary>
    /// <remarks>The reference is good until the stream's next call, which may move its buffer.</remarks>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref byte marshal_run(int size) => ref AppendRef(size);

    /// <summary>Writes one byte at <paramref name="offset"/> of a run from <see cref="marshal_run"/>.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void marshal_at(ref byte run, int offset, byte x) => Unsafe.Add(ref run, offset) = x;

    /// <summary>Writes 1 for true, 0 for false at <paramref name="offset"/> of a run.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void marshal_at(ref byte run, int offset, bool b) => Unsafe.Add(ref run, offset) = b ? (byte)1 : (byte)0;

    /// <summary>Writes a big-endian 16-bit value at <paramref name="offset"/> of a run.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void marshal_at(ref byte run, int offset, short x) => Write(ref Unsafe.Add(ref run, offset), (ushort)x);

    /// <summary>Writes the 16-bit code unit, big-endian, at <paramref name="offset"/> of a run.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void marshal_at(ref byte run, int offset, char x) => Write(ref Unsafe.Add(ref run, offset), (ushort)x);

    /// <summary>Writes a big-endian 32-bit value at <paramref name="offset"/> of a run.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void marshal_at(ref byte run, int offset, int x) => Write(ref Unsafe.Add(ref run, offset), (uint)x);

    /// <summary>Writes a big-endian 64-bit value at <paramref name="offset"/> of a run.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void marshal_at(ref byte run, int offset, long x) => Write(ref Unsafe.Add(ref run, offset), (ulong)x);

    // Bits, not a numeric conversion, so NaN payloads and negative zero survive.
    /// <summary>Writes the IEEE 754 binary32 bit pattern, big-endian, at <paramref name="offset"/> of a run.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void marshal_at(ref byte run, int offset, float x) => Write(ref Unsafe.Add(ref run, offset), BitConverter.SingleToUInt32Bits(x));

    /// <summary>Writes the IEEE 754 binary64 bit pattern, big-endian, at <paramref name="offset"/> of a run.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void marshal_at(ref byte run, int offset, double x) => Write(ref Unsafe.Add(ref run, offset), BitConverter.DoubleToUInt64Bits(x));

    // Makes room for n more bytes at the end and returns a reference to the first; the scalar writes use it
    // so that a value costs one capacity check and no span bounds checks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte AppendRef(int n)
    {
        int count = _count;
        if ((ulong)(uint)count + (uint)n > (uint)_buffer.Length)
        {
            Grow((long)count + n);
        }
        _count = count + n;
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), (nint)(uint)count);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(ref byte at, ushort x) =>
        Unsafe.WriteUnaligned(ref at, BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(x) : x);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(ref byte at, uint x) =>
        Unsafe.WriteUnaligned(ref at, BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(x) : x);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Write(ref byte at, ulong x) =>
        Unsafe.WriteUnaligned(ref at, BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(x) : x);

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
