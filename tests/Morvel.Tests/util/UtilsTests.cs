/*
 * Pins down the null-tolerant equality and hash helpers in Utils for objects, lists, linked lists,
 * sets and maps. Lists compare in order, sets and maps by content. Hashes are checked against
 * fixed numbers, and equal sets or maps must hash alike even when they enumerate differently.
 * NoLookupMap makes nearly every access throw, which reveals how little equals_map touches before
 * it decides.
 */
using System.Collections;
using morvel.codec;
using morvel.util;

namespace Morvel.Tests.util;

public class UtilsTests
{
    [Fact]
    public void EqualsMap_IgnoresOrder()
    {
        var a = new Dictionary<int, string> { [1] = "a", [2] = "b" };
        var b = new Dictionary<int, string> { [2] = "b", [1] = "a" };
        Assert.True(Utils.equals_map(a, b));
        Assert.True(Utils.equals(a, b));
        b[1] = "c";
        Assert.False(Utils.equals(a, b));
        // Both maps again have two entries, so this time a differing key, not the count, must make
        // them unequal.
        b.Remove(1);
        b[3] = "a";
        Assert.False(Utils.equals(a, b));
    }

    [Fact]
    public void MapsOfDifferentSizes_AreUnequalWithoutAnyLookup()
    {
        var a = new NoLookupMap(2);
        var b = new NoLookupMap(3);
        Assert.False(Utils.equals_map(a, b));
        // The counts match here, so only a check for the same reference can answer true without
        // touching a member that throws.
        Assert.True(Utils.equals_map(a, a));
    }

    [Fact]
    public void Null_IsEqualOnlyToNull()
    {
        // The casts choose the overload, since a bare null has no type to choose by.
        Assert.True(Utils.equals((List<int>?)null, null));
        Assert.False(Utils.equals(null, new List<int>()));
        Assert.False(Utils.equals(new List<int>(), null));
        Assert.False(Utils.equals((Dictionary<int, int>?)null, new Dictionary<int, int>()));
        Assert.False(Utils.equals((HashSet<int>?)null, new HashSet<int>()));
        Assert.False(Utils.equals((object?)null, "x"));
        Assert.True(Utils.equals((object?)null, null));
        // Null hashes to 0, while an empty list hashes to 1.
        Assert.Equal(0, Utils.hashCode((List<int>?)null));
    }

    [Fact]
    public void Objects_CompareByTheirOwnEquals()
    {
        // A stream equals plain octets with the same content, although the two classes differ.
        Assert.True(Utils.equals(new Octets(new byte[] { 1 }), new OctetsStream(new Octets(new byte[] { 1 }))));
        // Building the string at run time gives a separate object, so a comparison by reference
        // would fail.
        Assert.True(Utils.equals("ab", new string(['a', 'b'])));
        Assert.False(Utils.equals("ab", "aB"));
        Assert.True(Utils.equals((short)-1, (short)-1));
        Assert.False(Utils.equals(1L, 2L));
    }

    [Fact]
    public void Collections_CompareElementByElementInOrder()
    {
        Assert.True(Utils.equals(new List<string> { "a", "b" }, new List<string> { "a", "b" }));
        Assert.False(Utils.equals(new List<string> { "a", "b" }, new List<string> { "b", "a" }));
        // One list is a prefix of the other, so comparison must not stop as soon as the shorter
        // one ends.
        Assert.False(Utils.equals(new List<int> { 1 }, new List<int> { 1, 1 }));
        Assert.True(Utils.equals(new LinkedList<long>([1, 2]), new LinkedList<long>([1, 2])));
        Assert.False(Utils.equals(new LinkedList<long>([1, 2]), new LinkedList<long>([1, 3])));
        // equals_Collection accepts two different collection types and looks only at their
        // elements.
        Assert.True(Utils.equals_Collection<int>(new List<int> { 4, 5 }, new LinkedList<int>([4, 5])));
        Assert.True(Utils.equals(new HashSet<string> { "x", "y" }, new HashSet<string> { "y", "x" }));
        Assert.False(Utils.equals(new HashSet<string> { "x", "y" }, new HashSet<string> { "y", "z" }));
    }

    [Fact]
    public void OrderedHashes_MatchTheGoldenValues()
    {
        Assert.Equal(1, Utils.hashCode(new List<int>()));
        // The hash starts at 1 and becomes 31 * h + element hash at each step: 31 * 1 + 5 = 36.
        Assert.Equal(36, Utils.hashCode(new List<int> { 5 }));
        Assert.Equal(31 * 32 + 2, Utils.hashCode(new List<int> { 1, 2 }));
        Assert.Equal(31 * 31 + 2, Utils.hashCode(new LinkedList<int>([0, 2])));
        // A null element adds 0 but still multiplies. "a" counts as its character code 97, because
        // .NET's own string hash differs between processes and could not be pinned to a number.
        Assert.Equal(31 * (31 + 97) + 0, Utils.hashCode(new List<string?> { "a", null }));
        Assert.Equal(1, Utils.hashCode(new Dictionary<int, byte>()));
        // A map entry feeds in its key and then its value: 31 * (31 * 1 + 1) + 2 = 994, the same
        // as the list 1, 2.
        Assert.Equal(994, Utils.hashCode(new Dictionary<int, byte> { [1] = 2 }));
        Assert.Equal(994, Utils.hashCode(new SortedDictionary<int, byte> { [1] = 2 }));
        // Entries count in key order, not insertion order. Key 1 comes first and gives 961 + 31 +
        // 2 = 994, then key 2 gives 994 * 961 + 62 + 3 = 955299.
        int sorted = unchecked((961 * 1 + 31 * 1 + 2) * 961 + 31 * 2 + 3);
        Assert.Equal(sorted, Utils.hashCode(new SortedDictionary<int, byte> { [2] = 3, [1] = 2 }));
        Assert.Equal(31 + 7, Utils.hashCode(new HashSet<int> { 7 }));
        Assert.Equal(1, Utils.hashCode(new HashSet<int>()));
    }

    [Fact]
    public void EqualUnorderedSetsAndMaps_HashEqualWhateverTheirEnumerationOrder()
    {
        var setA = new HashSet<int> { 1, 2, 3 };
        var setB = new HashSet<int> { 3, 2, 1 };
        // Guards the test itself: if both sets enumerated alike, equal hashes would prove nothing
        // about order.
        Assert.NotEqual(setA.ToArray(), setB.ToArray());
        Assert.True(Utils.equals(setA, setB));
        Assert.Equal(Utils.hashCode(setA), Utils.hashCode(setB));

        var mapA = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        var mapB = new Dictionary<string, int> { ["c"] = 3, ["b"] = 2, ["a"] = 1 };
        Assert.NotEqual(mapA.Keys.ToArray(), mapB.Keys.ToArray());
        Assert.True(Utils.equals(mapA, mapB));
        Assert.Equal(Utils.hashCode(mapA), Utils.hashCode(mapB));

        mapB["a"] = 4;
        Assert.NotEqual(Utils.hashCode(mapA), Utils.hashCode(mapB));
    }

    // A map that fails every lookup, to show that a count mismatch decides alone.
    private sealed class NoLookupMap(int count) : IDictionary<int, int>
    {
        /// <summary>
        /// Besides IsReadOnly, the only member that returns a value. Even enumerating the map
        /// throws, so a test that passes shows that nothing but the count or the reference was
        /// used.
        /// </summary>
        public int Count => count;
        public bool IsReadOnly => true;
        public int this[int key] { get => throw new InvalidOperationException(); set => throw new InvalidOperationException(); }
        public ICollection<int> Keys => throw new InvalidOperationException();
        public ICollection<int> Values => throw new InvalidOperationException();
        public bool TryGetValue(int key, out int value) => throw new InvalidOperationException();
        public bool ContainsKey(int key) => throw new InvalidOperationException();
        public IEnumerator<KeyValuePair<int, int>> GetEnumerator() => throw new InvalidOperationException();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
        public void Add(int key, int value) => throw new InvalidOperationException();
        public void Add(KeyValuePair<int, int> item) => throw new InvalidOperationException();
        public bool Remove(int key) => throw new InvalidOperationException();
        public bool Remove(KeyValuePair<int, int> item) => throw new InvalidOperationException();
        public void Clear() => throw new InvalidOperationException();
        public bool Contains(KeyValuePair<int, int> item) => throw new InvalidOperationException();
        public void CopyTo(KeyValuePair<int, int>[] array, int arrayIndex) => throw new InvalidOperationException();
    }
}
