using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace morvel.codec;

public sealed partial class OctetsStream
{
    /// <summary>Reads one byte.</summary>
    /// <exception cref="MarshalException">No byte remains; the position stays.</exception>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte unmarshal_byte() => TakeRef(1);

    /// <summary>Reads a bool: true only for the byte 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool unmarshal_bool() => TakeRef(1) == 1;

    /// <summary>Reads a big-endian 16-bit value, sign-extended.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public short unmarshal_short() => (short)Read16(ref TakeRef(2));

    /// <summary>Reads a big-endian 16-bit code unit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public char unmarshal_char() => (char)Read16(ref TakeRef(2));

    /// <summary>Reads a big-endian 32-bit value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int unmarshal_int() => (int)Read32(ref TakeRef(4));

    /// <summary>Reads a big-endian 64-bit value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long unmarshal_long() => (long)Read64(ref TakeRef(8));

    /// <summary>Reads an IEEE 754 binary32 bit pattern.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float unmarshal_float() => BitConverter.UInt32BitsToSingle(Read32(ref TakeRef(4)));

    /// <summary>Reads an IEEE 754 binary64 bit pattern.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double unmarshal_double() => BitConverter.UInt64BitsToDouble(Read64(ref TakeRef(8)));

    /// <summary>
    /// Reads a compact size. Longer forms than needed are accepted; the 5-byte form gives its
    /// int32 as it stands, negative values included.
    /// </summary>
    /// <exception cref="MarshalException">
    /// The size is cut short; the position is left after the bytes that were there.
    /// </exception>
    /// <summary>
    /// Whether a frame header (a 4-byte type, then a compact size) is whole at the read position;
    /// framers test it first so a frame still arriving costs no exception.
    /// </summary>
    internal bool HasFrameHeader()
    {
        int remain = _count - _pos;
        if (remain < 5)
            return false;
        uint b = _buffer[_pos + 4];
        int need = b < 0x80 ? 1 : b < 0xC0 ? 2 : b < 0xE0 ? 3 : b < 0xF0 ? 4 : 5;
        return remain >= 4 + need;
    }

    public int unmarshal_size()
    {
        int p = _pos;
        int remain = _count - p;
        if (remain < 1)
        {
            ThrowShort();
        }
        byte[] buffer = _buffer;
        uint b = buffer[p];
        if (b < 0x80)
        {
            _pos = p + 1;
            return (int)b;
        }
        int need = b < 0xC0 ? 2 : b < 0xE0 ? 3 : b < 0xF0 ? 4 : 5;
        if (remain < need)
        {
            // Read byte by byte, a cut size consumes what was there.
            _pos = _count;
            ThrowShort();
        }
        _pos = p + need;
        ReadOnlySpan<byte> s = buffer.AsSpan(p, need);
        return need switch
        {
            2 => (int)(((b & 0x3F) << 8) | s[1]),
            3 => (int)(((b & 0x1F) << 16) | BinaryPrimitives.ReadUInt16BigEndian(s[1..])),
            4 => BinaryPrimitives.ReadInt32BigEndian(s) & 0x0FFFFFFF,
            _ => BinaryPrimitives.ReadInt32BigEndian(s[1..]),
        };
    }

    /// <summary>Reads a compact size and that many bytes into a new <see cref="Octets"/>.</summary>
    /// <exception cref="MarshalException">Fewer bytes remain than the size says.</exception>
    /// <exception cref="ArgumentException">The size is negative (malformed input).</exception>
    public Octets unmarshal_Octets()
    {
        int n = TakeSize();
        var o = new Octets(_buffer, _pos, n);
        _pos += n;
        return o;
    }

    /// <summary>Reads a compact size and that many bytes into a new array of exactly that length.</summary>
    /// <exception cref="MarshalException">Fewer bytes remain than the size says.</exception>
    /// <exception cref="ArgumentException">The size is negative (malformed input).</exception>
    public byte[] unmarshal_bytes()
    {
        int n = TakeSize();
        byte[] bytes = _buffer.AsSpan(_pos, n).ToArray();
        _pos += n;
        return bytes;
    }

    /// <summary>Reads a compact byte length and decodes that many UTF-8 bytes; malformed sequences become U+FFFD.</summary>
    /// <exception cref="MarshalException">Fewer bytes remain than the size says.</exception>
    /// <exception cref="ArgumentException">The size is negative (malformed input).</exception>
    public string unmarshal_string()
    {
        int n = TakeSize();
        string s = Encoding.UTF8.GetString(_buffer, _pos, n);
        _pos += n;
        return s;
    }

    /// <summary>Reads <paramref name="m"/>'s fields through its own <see cref="Marshal.unmarshal"/>.</summary>
    public OctetsStream unmarshal(Marshal m)
    {
        ArgumentNullException.ThrowIfNull(m);
        return m.unmarshal(this);
    }

    // Consumes n bytes and returns a reference to the first, or throws without moving when fewer remain; the
    // scalar reads use it so that a value costs one check and no span bounds checks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte TakeRef(int n)
    {
        int p = _pos;
        // Unsigned, so that a negative position set from outside fails too rather than reading before the array.
        if ((ulong)(uint)p + (uint)n > (uint)_count)
        {
            ThrowTake(p);
        }
        _pos = p + n;
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), (nint)(uint)p);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ushort Read16(ref byte at)
    {
        ushort x = Unsafe.ReadUnaligned<ushort>(ref at);
        return BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(x) : x;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Read32(ref byte at)
    {
        uint x = Unsafe.ReadUnaligned<uint>(ref at);
        return BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(x) : x;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Read64(ref byte at)
    {
        ulong x = Unsafe.ReadUnaligned<ulong>(ref at);
        return BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(x) : x;
    }

    // The size of a sized read, checked against what remains; the position is left after the size.
    private int TakeSize()
    {
        int n = unmarshal_size();
        if (n < 0)
        {
            ThrowNegativeSize(n);
        }
        if (n > _count - _pos)
        {
            ThrowShort();
        }
        return n;
    }

    // A position before the content is the caller's error; one too near the end is input cut short.
    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowTake(int position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        throw new MarshalException();
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void ThrowShort() => throw new MarshalException();

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void ThrowNegativeSize(int n) =>
        throw new ArgumentOutOfRangeException("size", n, "negative size in input");
}
