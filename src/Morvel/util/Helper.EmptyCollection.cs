/*
 * Answers reads with constants and keeps no state; enumeration hands out a new enumerator whose
 * first MoveNext already returns false.
 */
using System.Collections;

namespace morvel.util;

public static partial class Helper
{
    /// <summary>A collection that holds nothing; every change fails with "unsupported operator!".</summary>
    public class EmptyCollection<T> : ICollection<T>
    {
        public int Count => 0;

        public bool IsReadOnly => true;

        public void Add(T item) => throw Unsupported();

        public void Clear() => throw Unsupported();

        /// <summary>
        /// Throws even though the item is absent, where false might be expected.
        /// </summary>
        public bool Remove(T item) => throw Unsupported();

        public bool Contains(T item) => false;

        /// <summary>
        /// With zero elements to copy, the array stays untouched and neither argument is checked,
        /// so null passes.
        /// </summary>
        public void CopyTo(T[] array, int arrayIndex)
        {
        }

        public IEnumerator<T> GetEnumerator() => new EmptyEnumerator<T>();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>An enumerator without elements.</summary>
    public sealed class EmptyEnumerator<T> : IEnumerator<T>
    {
        /// <summary>
        /// Yields default(T), such as 0 or null, rather than throwing.
        /// </summary>
        public T Current => default!;

        object? IEnumerator.Current => Current;

        public bool MoveNext() => false;

        public void Reset()
        {
        }

        public void Dispose()
        {
        }
    }
}
