namespace morvel.util;

public static partial class Helper
{
    private const string UnsupportedOperator = "unsupported operator!";

    /// <summary>A new collection that holds nothing and refuses changes.</summary>
    public static EmptyCollection<T> emptyCollection<T>() => new();

    /// <summary>A new dictionary that holds nothing, reads the empty value for any key and refuses changes.</summary>
    public static EmptyDictionary<TKey, TValue> emptyDictionary<TKey, TValue>() => new();

    /// <summary>A new live read-only view over <paramref name="c"/>.</summary>
    public static ReadonlyCollection<T> readonlyCollection<T>(ICollection<T> c) => new(c);

    private static NotSupportedException Unsupported() => new(UnsupportedOperator);
}
