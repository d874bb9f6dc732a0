using System.Diagnostics.CodeAnalysis;

namespace morvel.util;

public static partial class Helper
{
    /// <summary>
    /// A dictionary that holds nothing: reading a key gives the empty value, removing a key gives false,
    /// writing fails with "unsupported operator!".
    /// </summary>
    public sealed class EmptyDictionary<TKey, TValue> : EmptyCollection<KeyValuePair<TKey, TValue>>, IDictionary<TKey, TValue>
    {
        public TValue this[TKey key]
        {
            get => default!;
            set => throw Unsupported();
        }

        public ICollection<TKey> Keys => new EmptyCollection<TKey>();

        public ICollection<TValue> Values => new EmptyCollection<TValue>();

        public void Add(TKey key, TValue value) => throw Unsupported();

        public bool ContainsKey(TKey key) => false;

        public bool Remove(TKey key) => false;

        public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
        {
            value = default;
            return false;
        }
    }
}
