/*
 * Wraps a collection so that it can be read but not changed through the wrapper's own methods.
 * Reads go straight to the wrapped collection without a copy or a lock, so later changes to it
 * show through. Enumeration wraps the inner enumerator in turn and passes each step on to it.
 */
using System.Collections;

namespace morvel.util;

public static partial class Helper
{
    /// <summary>A live read-only view: reads show the wrapped collection's current content; changes fail with "unsupported operator!".</summary>
    public sealed class ReadonlyCollection<T> : ICollection<T>
    {
        /// <summary>The wrapped collection.</summary>
        public readonly ICollection<T> collection;

        public ReadonlyCollection(ICollection<T> collection)
        {
            ArgumentNullException.ThrowIfNull(collection);
            this.collection = collection;
        }

        public int Count => collection.Count;

        public bool IsReadOnly => true;

        public void Add(T item) => throw Unsupported();

        public void Clear() => throw Unsupported();

        /// <summary>
        /// Throws even when the item is absent, where EmptyDictionary's Remove gives false.
        /// </summary>
        public bool Remove(T item) => throw Unsupported();

        public bool Contains(T item) => collection.Contains(item);

        public void CopyTo(T[] array, int arrayIndex) => collection.CopyTo(array, arrayIndex);

        public IEnumerator<T> GetEnumerator() => new ReadonlyEnumerator<T>(collection.GetEnumerator());

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Forwards everything to an enumerator of the wrapped collection.</summary>
    public sealed class ReadonlyEnumerator<T> : IEnumerator<T>
    {
        /// <summary>The wrapped enumerator.</summary>
        public readonly IEnumerator<T> enumerator;

        public ReadonlyEnumerator(IEnumerator<T> enumerator)
        {
            ArgumentNullException.ThrowIfNull(enumerator);
            this.enumerator = enumerator;
        }

        public T Current => enumerator.Current;

        object? IEnumerator.Current => Current;

        public bool MoveNext() => enumerator.MoveNext();

        /// <summary>
        /// Throws NotSupportedException when the inner enumerator comes from an iterator method.
        /// </summary>
        public void Reset() => enumerator.Reset();

        /// <summary>
        /// Must be passed on: foreach disposes only this wrapper, and an inner iterator's pending
        /// finally blocks run through this call.
        /// </summary>
        public void Dispose() => enumerator.Dispose();
    }
}
