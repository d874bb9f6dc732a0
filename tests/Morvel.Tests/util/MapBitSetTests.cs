/*
 * Checks that MapBitSet keeps a set of bits per key and that a key exists only while at least one
 * of its bits is set, which Count makes visible.
 */
using morvel.util;

namespace Morvel.Tests.util;

public class MapBitSetTests
{
    [Fact]
    public void Key_is_present_only_while_a_bit_is_set()
    {
        var map = new MapBitSet<string>(16);

        map.set("k", 3);
        map.set("k", 7);
        Assert.True(map.get("k", 3));
        Assert.Equal(1, map.Count);

        map.clear("k", 3);
        Assert.False(map.get("k", 3));
        Assert.True(map.get("k", 7));
        Assert.Equal(1, map.Count);

        map.clear("k", 7);
        Assert.Equal(0, map.Count);
        Assert.False(map.get("k", 7));
    }

    [Fact]
    public void Absent_keys_read_false_and_clear_changes_nothing()
    {
        var map = new MapBitSet<int>(4);
        map.set(1, 0);

        // Clearing a bit of an unknown key must not create an entry, so Count stays at 1.
        map.clear(2, 0);

        Assert.False(map.get(2, 0));
        Assert.True(map.get(1, 0));
        Assert.Equal(1, map.Count);
    }

    [Fact]
    public void Remove_drops_all_bits_of_a_key()
    {
        var map = new MapBitSet<int>(4);
        map.set(1, 0);
        map.set(1, 3);
        map.set(2, 1);

        map.remove(1);

        Assert.False(map.get(1, 0));
        Assert.False(map.get(1, 3));
        Assert.True(map.get(2, 1));
        Assert.Equal(1, map.Count);
    }

    [Fact]
    public void Bad_index_fails_without_storing_the_key()
    {
        var map = new MapBitSet<int>(4);
        // With four bits the valid indexes are 0 to 3. The first failure must not leave an empty
        // entry behind, and the second must keep the bits the key already has.
        Assert.Throws<ArgumentOutOfRangeException>(() => map.set(1, 4));
        Assert.Equal(0, map.Count);
        map.set(1, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => map.set(1, -1));
        Assert.True(map.get(1, 2));
    }
}
