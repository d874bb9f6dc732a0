namespace morvel.util;

/// <summary>An unbounded first-in first-out queue whose <see cref="get"/> waits while it is empty.</summary>
public sealed class BlockingQueue<T>
{
    private readonly Queue<T> _q = new();

    /// <summary>Appends the item and wakes every waiting taker.</summary>
    public void put(T item)
    {
        lock (_q)
        {
            _q.Enqueue(item);
            Monitor.PulseAll(_q);
        }
    }

    /// <summary>Waits while the queue is empty, then removes and returns the first item.</summary>
    public T get()
    {
        lock (_q)
        {
            while (_q.Count == 0)
                Monitor.Wait(_q);
            return _q.Dequeue();
        }
    }
}
