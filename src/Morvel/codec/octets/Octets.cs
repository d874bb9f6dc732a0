using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace morvel.codec;

/// <summary>
/// Growable byte buffer: a storage array and the number of bytes in use. Equality by bytes,
/// ordering by length first and then by unsigned bytes.
/// </summary>
/// <remarks>
/// Not thread-safe. An instance made by <see cref="wrap(byte[])"/> or the sharing constructor
/// shares the caller's array until the first growth replaces it; <see cref="array"/> hands out
/// the storage itself.
/// </remarks>
public class Octets : IComparable<Octets>
{
    /// <summary>The smallest capacity; every capacity is this times a power of two.</summary>
    public const int DEFAULT_SIZE = 128;

    // The largest 128 * 2^k that fits a positive int32.
    private const int MaxCapacity = 1 << 30;

    private protected byte[] _buffer;
    private protected int _count;

    /// <summary>An empty buffer with capacity 128.</summary>
    public Octets()
    {
        _buffer = new byte[DEFAULT_SIZE];
    }

    /// <summary>An empty buffer whose capacity is the smallest 128·2^k that holds <paramref name="size"/>.</summary>
    public Octets(int size)
    {
        _buffer = new byte[RoundUp(size)];
    }

    /// <summary>An own copy of <paramref name="rhs"/>'s bytes in use.</summary>
    public Octets(Octets rhs) : this(NotNull(rhs)._buffer, 0, rhs._count)
    {
    }

    /// <summary>An own copy of the whole array.</summary>
    public Octets(byte[] rhs) : this(rhs, 0, NotNull(rhs).Length)
    {
    }

    /// <summary>An own copy of <paramref name="size"/> bytes of <paramref name="rhs"/> from <paramref name="pos"/>.</summary>
    public Octets(byte[] rhs, int pos, int size)
    {
        ReadOnlySpan<byte> source = NotNull(rhs).AsSpan(pos, size);
        _buffer = new byte[RoundUp(size)];
        source.CopyTo(_buffer);
        _count = size;
    }

    /// <summary>An own copy of <paramref name="size"/> bytes of <paramref name="rhs"/>'s array from <paramref name="pos"/>.</summary>
    public Octets(Octets rhs, int pos, int size) : this(NotNull(rhs)._buffer, pos, size)
    {
    }

    /// <summary>Shares <paramref name="bytes"/> without a copy; the first <paramref name="length"/> bytes are in use.</summary>
    public Octets(byte[] bytes, int length)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, bytes.Length);
        _buffer = bytes;
        _count = length;
    }

    /// <summary>A new buffer sharing <paramref name="bytes"/>, with <paramref name="length"/> bytes in use.</summary>
    public static Octets wrap(byte[] bytes, int length) => new(bytes, length);

    /// <summary>A new buffer sharing the whole of <paramref name="bytes"/>.</summary>
    public static Octets wrap(byte[] bytes) => new(bytes, NotNull(bytes).Length);

    /// <summary>Grows the storage to hold at least <paramref name="size"/> bytes, keeping the bytes in use.</summary>
    public Octets reserve(int size)
    {
        if (size > _buffer.Length)
        {
            Grow(size);
        }
        return this;
    }

    /// <summary>Replaces the content with <paramref name="size"/> bytes of <paramref name="data"/> from <paramref name="pos"/>.</summary>
    public Octets replace(byte[] data, int pos, int size)
    {
        ReadOnlySpan<byte> source = NotNull(data).AsSpan(pos, size);
        reserve(size);
        source.CopyTo(_buffer);
        _count = size;
        return this;
    }

    /// <summary>Replaces the content with <paramref name="size"/> bytes of <paramref name="data"/>'s array from <paramref name="pos"/>.</summary>
    public Octets replace(Octets data, int pos, int size) => replace(NotNull(data)._buffer, pos, size);

    /// <summary>Replaces the content with the whole array.</summary>
    public Octets replace(byte[] data) => replace(data, 0, NotNull(data).Length);

    /// <summary>Replaces the content with <paramref name="data"/>'s bytes in use.</summary>
    public Octets replace(Octets data) => replace(NotNull(data)._buffer, 0, data._count);

    /// <summary>Sets the number of bytes in use; bytes gained keep whatever the array holds.</summary>
    public Octets resize(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        reserve(size);
        _count = size;
        return this;
    }

    /// <summary>The number of bytes in use.</summary>
    public int size() => _count;

    /// <summary>The length of the storage array.</summary>
    public int capacity() => _buffer.Length;

    /// <summary>Empties the buffer; the storage stays.</summary>
    public Octets clear()
    {
        _count = 0;
        return this;
    }

    /// <summary>Exchanges storage and count with <paramref name="rhs"/>.</summary>
    public Octets swap(Octets rhs)
    {
        ArgumentNullException.ThrowIfNull(rhs);
        (_buffer, rhs._buffer) = (rhs._buffer, _buffer);
        (_count, rhs._count) = (rhs._count, _count);
        return this;
    }

    /// <summary>Appends one byte.</summary>
    public Octets push_byte(byte b)
    {
        int count = _count;
        if (count == _buffer.Length)
        {
            Grow(count + 1);
        }
        _buffer[count] = b;
        _count = count + 1;
        return this;
    }

    /// <summary>Removes the bytes [<paramref name="from"/>, <paramref name="to"/>).</summary>
    public Octets erase(int from, int to)
    {
        if ((uint)from > (uint)to || (uint)to > (uint)_count)
        {
            ThrowRange(nameof(from));
        }
        _buffer.AsSpan(to, _count - to).CopyTo(_buffer.AsSpan(from));
        _count -= to - from;
        return this;
    }

    /// <summary>Inserts <paramref name="size"/> bytes of <paramref name="data"/> from <paramref name="pos"/> at <paramref name="from"/>.</summary>
    public Octets insert(int from, byte[] data, int pos, int size)
    {
        ReadOnlySpan<byte> source = NotNull(data).AsSpan(pos, size);
        if ((uint)from > (uint)_count)
        {
            ThrowRange(nameof(from));
        }
        if (ReferenceEquals(data, _buffer))
        {
            // The move below would overwrite the source before it is copied.
            source = source.ToArray();
        }
        if ((long)_count + size > _buffer.Length)
        {
            Grow((long)_count + size);
        }
        _buffer.AsSpan(from, _count - from).CopyTo(_buffer.AsSpan(from + size));
        source.CopyTo(_buffer.AsSpan(from));
        _count += size;
        return this;
    }

    /// <summary>Inserts <paramref name="size"/> bytes of <paramref name="data"/>'s array from <paramref name="pos"/> at <paramref name="from"/>.</summary>
    public Octets insert(int from, Octets data, int pos, int size) => insert(from, NotNull(data)._buffer, pos, size);

    /// <summary>Inserts the whole array at <paramref name="from"/>.</summary>
    public Octets insert(int from, byte[] data) => insert(from, data, 0, NotNull(data).Length);

    /// <summary>Inserts <paramref name="data"/>'s bytes in use at <paramref name="from"/>.</summary>
    public Octets insert(int from, Octets data) => insert(from, NotNull(data)._buffer, 0, data._count);

    /// <summary>A new array holding a copy of the bytes in use.</summary>
    public byte[] getBytes() => _buffer.AsSpan(0, _count).ToArray();

    /// <summary>The storage array itself (capacity long, shared with this buffer).</summary>
    public byte[] array() => _buffer;

    /// <summary>Reads one byte of the storage; positions up to the capacity are reachable.</summary>
    public byte getByte(int pos) => _buffer[pos];

    /// <summary>Writes one byte of the storage; positions up to the capacity are reachable.</summary>
    public void setByte(int pos, byte b) => _buffer[pos] = b;

    /// <summary>The bytes in use, as a span over the storage.</summary>
    internal ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _count);

    /// <summary>Length first (the difference of the counts), then the first differing unsigned byte as 1 or −1.</summary>
    public int CompareTo(Octets? rhs)
    {
        if (rhs is null)
        {
            return 1;
        }
        if (_count != rhs._count)
        {
            return _count - rhs._count;
        }
        int c = Span.SequenceCompareTo(rhs.Span);
        return c > 0 ? 1 : c < 0 ? -1 : 0;
    }

    /// <summary>Equal to any <see cref="Octets"/> (streams included) holding the same bytes.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
        {
            return true;
        }
        return obj is Octets o && Span.SequenceEqual(o.Span);
    }

    /// <summary>h = 1, then h = 31·h + byte for each byte in use.</summary>
    public override int GetHashCode()
    {
        int h = 1;
        foreach (byte b in Span)
        {
            h = 31 * h + b;
        }
        return h;
    }

    // The smallest 128 * 2^k that is at least n.
    private static int RoundUp(long n)
    {
        if (n <= DEFAULT_SIZE)
        {
            return DEFAULT_SIZE;
        }
        if (n > MaxCapacity)
        {
            ThrowTooLarge(n);
        }
        return (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private protected void Grow(long size)
    {
        var grown = new byte[RoundUp(size)];
        _buffer.AsSpan(0, _count).CopyTo(grown);
        _buffer = grown;
    }

    // Null arguments fail as argument errors before any work, like the range checks.
    private protected static T NotNull<T>(T? value, [CallerArgumentExpression(nameof(value))] string? name = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value, name);
        return value;
    }

    [DoesNotReturn]
    private static void ThrowTooLarge(long n) =>
        throw new ArgumentOutOfRangeException(nameof(n), n, "capacity above 2^30 bytes");

    [DoesNotReturn]
    private protected static void ThrowRange(string name) =>
        throw new ArgumentOutOfRangeException(name);
}
