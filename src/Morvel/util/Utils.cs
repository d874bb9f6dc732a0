namespace morvel.util;

/// <summary>
/// Equality and hash helpers of beans: values, objects, collections and maps. A null first
/// argument is equal only to null; a null collection hashes to 0.
/// </summary>
/// <remarks>
/// Lists, linked lists and sorted maps hash in enumeration order (h = 31·h + element, pairs as
/// 961·h + 31·key + value, from 1). Hash sets and unordered maps compare regardless of order, so
/// they hash regardless of order too: each member adds 30 + its hash (each pair 960 + 31·key +
/// value) to 1, which gives the ordered formula's value for empty and single-entry containers.
/// </remarks>
public static partial class Utils
{
    /// <summary>The values are equal.</summary>
    public static bool equals(bool a, bool b) => a == b;

    /// <summary>The values are equal.</summary>
    public static bool equals(byte a, byte b) => a == b;

    /// <summary>The values are equal.</summary>
    public static bool equals(short a, short b) => a == b;

    /// <summary>The values are equal.</summary>
    public static bool equals(int a, int b) => a == b;

    /// <summary>The values are equal.</summary>
    public static bool equals(long a, long b) => a == b;

    /// <summary>The same object, or the first object's own Equals with the second.</summary>
    public static bool equals(object? a, object? b) => Beans.equal(a, b);

    /// <summary>Element by element in order; see <see cref="equals_Collection{T}"/>.</summary>
    public static bool equals<T>(List<T>? a, List<T>? b) => equals_Collection(a, b);

    /// <summary>Element by element in order; see <see cref="equals_Collection{T}"/>.</summary>
    public static bool equals<T>(LinkedList<T>? a, LinkedList<T>? b) => equals_Collection(a, b);

    /// <summary>The same pairs regardless of order; see <see cref="equals_map{K, V}"/>.</summary>
    public static bool equals<K, V>(Dictionary<K, V>? a, Dictionary<K, V>? b) where K : notnull => equals_map(a, b);

    /// <summary>The same pairs regardless of order; see <see cref="equals_map{K, V}"/>.</summary>
    public static bool equals<K, V>(SortedDictionary<K, V>? a, SortedDictionary<K, V>? b) where K : notnull => equals_map(a, b);

    /// <summary>The same object, or the same members regardless of order.</summary>
    public static bool equals<T>(HashSet<T>? a, HashSet<T>? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }
        if (a is null || b is null || a.Count != b.Count)
        {
            return false;
        }
        foreach (var v in a)
        {
            if (!b.Contains(v))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The same object; else equal counts and, walking both in enumeration order, every pair of
    /// elements equal.
    /// </summary>
    public static bool equals_Collection<T>(ICollection<T>? a, ICollection<T>? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }
        if (a is null || b is null || a.Count != b.Count)
        {
            return false;
        }
        if (a is List<T> la && b is List<T> lb)
        {
            ReadOnlySpan<T> sa = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(la);
            ReadOnlySpan<T> sb = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lb);
            for (int i = 0; i < sa.Length; i++)
            {
                if (!Beans.equal(sa[i], sb[i]))
                {
                    return false;
                }
            }
            return true;
        }
        using var eb = b.GetEnumerator();
        foreach (var v in a)
        {
            if (!eb.MoveNext() || !Beans.equal(v, eb.Current))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The same object; else equal pair counts and, for each pair of <paramref name="a"/>, the key
    /// present in <paramref name="b"/> with an equal value. Independent of either map's order.
    /// </summary>
    public static bool equals_map<K, V>(IDictionary<K, V>? a, IDictionary<K, V>? b) where K : notnull
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }
        if (a is null || b is null || a.Count != b.Count)
        {
            return false;
        }
        foreach (var pair in a)
        {
            if (!b.TryGetValue(pair.Key, out var other) || !Beans.equal(pair.Value, other))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>See <see cref="hashCode_Collection{T}"/>.</summary>
    public static int hashCode<T>(List<T>? c) => hashCode_Collection(c);

    /// <summary>See <see cref="hashCode_Collection{T}"/>.</summary>
    public static int hashCode<T>(LinkedList<T>? c) => hashCode_Collection(c);

    /// <summary>See <see cref="hashCode_Collection{T}"/>; independent of the set's order.</summary>
    public static int hashCode<T>(HashSet<T>? c) => hashCode_Collection(c);

    /// <summary>See <see cref="hashCode_Dictionary{K, V}"/>; independent of the map's order.</summary>
    public static int hashCode<K, V>(Dictionary<K, V>? map) where K : notnull => hashCode_Dictionary(map);

    /// <summary>See <see cref="hashCode_Dictionary{K, V}"/>.</summary>
    public static int hashCode<K, V>(SortedDictionary<K, V>? map) where K : notnull => hashCode_Dictionary(map);

    /// <summary>
    /// h = 1, then h = 31·h + hash(element) in enumeration order (null elements hash to 0);
    /// for a set other than a sorted one, each element adds 30 + hash(element) to 1 instead.
    /// </summary>
    public static int hashCode_Collection<T>(IEnumerable<T>? c)
    {
        if (c is null)
        {
            return 0;
        }
        int h = 1;
        unchecked
        {
            if (c is ISet<T> and not SortedSet<T>)
            {
                foreach (var v in c)
                {
                    h += 30 + Beans.hashOf(v);
                }
            }
            else if (c is List<T> list)
            {
                foreach (var v in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list))
                {
                    h = 31 * h + Beans.hashOf(v);
                }
            }
            else
            {
                foreach (var v in c)
                {
                    h = 31 * h + Beans.hashOf(v);
                }
            }
        }
        return h;
    }

    /// <summary>
    /// h = 1, then h = 961·h + 31·hash(key) + hash(value) per pair in enumeration order for
    /// sorted maps; for other maps each pair adds 960 + 31·hash(key) + hash(value) to 1.
    /// </summary>
    public static int hashCode_Dictionary<K, V>(IDictionary<K, V>? map) where K : notnull
    {
        if (map is null)
        {
            return 0;
        }
        bool ordered = map is SortedDictionary<K, V> or SortedList<K, V>;
        int h = 1;
        unchecked
        {
            foreach (var pair in map)
            {
                int entry = 31 * Beans.hashOf(pair.Key) + Beans.hashOf(pair.Value);
                h = ordered ? 961 * h + entry : h + 960 + entry;
            }
        }
        return h;
    }
}
