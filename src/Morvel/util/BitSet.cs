using System.Diagnostics.CodeAnalysis;

namespace morvel.util;

/// <summary>A fixed number of bits, all clear at creation.</summary>
/// <remarks>
/// A value that refers to its bits: copies change the same bits. Does no locking; one thread at a time.
/// </remarks>
public readonly struct BitSet
{
    private readonly ulong[] _bits;

    /// <summary><paramref name="length"/> clear bits.</summary>
    public BitSet(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        this.length = length;
        _bits = new ulong[(length + 63) >> 6];
    }

    /// <summary>The number of bits.</summary>
    public int length { get; }

    public void set(int index)
    {
        CheckIndex(index);
        _bits[index >> 6] |= 1UL << index;
    }

    public void clear(int index)
    {
        CheckIndex(index);
        _bits[index >> 6] &= ~(1UL << index);
    }

    public bool get(int index)
    {
        CheckIndex(index);
        return (_bits[index >> 6] & (1UL << index)) != 0;
    }

    /// <summary>True when no bit is set.</summary>
    public bool isEmpty()
    {
        if (_bits is null)
            return true;
        foreach (var word in _bits)
        {
            if (word != 0)
                return false;
        }
        return true;
    }

    private void CheckIndex(int index) => CheckIndex(index, length);

    internal static void CheckIndex(int index, int length)
    {
        if ((uint)index >= (uint)length)
            ThrowIndexOutOfRange(index, length);
    }

    [DoesNotReturn]
    private static void ThrowIndexOutOfRange(int index, int length) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, "Bit index outside 0.." + (length - 1));
}
