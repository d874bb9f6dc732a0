namespace morvel.util;

/// <summary>A <see cref="BitSet"/> of a fixed length per key; a key is present only while one of its bits is set.</summary>
/// <remarks>Does no locking; one thread at a time.</remarks>
public sealed class MapBitSet<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, BitSet> _map = new();

    /// <summary>An empty map whose keys get <paramref name="length"/> bits each.</summary>
    public MapBitSet(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        this.length = length;
    }

    /// <summary>Bits per key.</summary>
    public int length { get; }

    /// <summary>The number of keys with a bit set.</summary>
    public int Count => _map.Count;

    public void set(TKey key, int index)
    {
        if (!_map.TryGetValue(key, out var bits))
        {
            // Checked before the key is stored, so a bad index leaves the map as it was.
            BitSet.CheckIndex(index, length);
            bits = new BitSet(length);
            _map.Add(key, bits);
        }
        bits.set(index);
    }

    public void clear(TKey key, int index)
    {
        if (!_map.TryGetValue(key, out var bits))
            return;
        bits.clear(index);
        if (bits.isEmpty())
            _map.Remove(key);
    }

    public bool get(TKey key, int index) => _map.TryGetValue(key, out var bits) && bits.get(index);

    /// <summary>Drops the key and its bits.</summary>
    public void remove(TKey key) => _map.Remove(key);
}
