using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text;

namespace morvel.codec;

public sealed partial class OctetsStream
{
    /// <summary>Reads one byte.</summary>
    /// <exception cref="MarshalException">No byte remains; the position stays.</exception>
    public byte unmarshal_byte() => Take(1)[0];

    /// <summary>Reads a bool: true only for the byte 1.</summary>
    public bool unmarshal_bool() => Take(1)[0] == 1;

    /// <summary>Reads a big-endian 16-bit value, sign-extended.</summary>
    public short unmarshal_short() => BinaryPrimitives.ReadInt16BigEndian(Take(2));

    /// <summary>Reads a big-endian 16-bit code unit.</summary>
    public char unmarshal_char() => (char)BinaryPrimitives.ReadUInt16BigEndian(Take(2));

    /// <summary>Reads a big-endian 32-bit value.</summary>
    public int unmarshal_int() => BinaryPrimitives.ReadInt32BigEndian(Take(4));

    /// <summary>Reads a big-endian 64-bit value.</summary>
    public long unmarshal_long() => BinaryPrimitives.ReadInt64BigEndian(Take(8));

    /// <summary>Reads an IEEE 754 binary32 bit pattern.</summary>
    public float unmarshal_float() => BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32BigEndian(Take(4)));

    /// <summary>Reads an IEEE 754 binary64 bit pattern.</summary>
    public double unmarshal_double() => BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64BigEndian(Take(8)));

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

    // Consumes n bytes, or throws without moving when fewer remain.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<byte> Take(int n)
    {
        int p = _pos;
        if (_count - p < n)
        {
            ThrowShort();
        }
        ReadOnlySpan<byte> s = _buffer.AsSpan(p, n);
        _pos = p + n;
        return s;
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

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void ThrowShort() => throw new MarshalException();

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void ThrowNegativeSize(int n) =>
        throw new ArgumentOutOfRangeException("size", n, "negative size in input");
}
