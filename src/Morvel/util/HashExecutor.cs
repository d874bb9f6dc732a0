using System.Numerics;

namespace morvel.util;

/// <summary>
/// Serial lanes on the thread pool chosen by a key's hash: the actions of one lane run one at a time in
/// the order handed over; different lanes run in parallel.
/// </summary>
/// <remarks>
/// An exception that escapes an action run on the pool is written through <see cref="Trace"/> at error
/// level and the lane goes on with its next action.
/// </remarks>
public sealed partial class HashExecutor
{
    // Beyond this an array of lanes could not be allocated anyway.
    private const int MaxConcurrencyLevel = 1 << 30;

    private readonly Executor[] _pool;

    /// <summary>Builds the smallest power of two of lanes that is at least <paramref name="concurrencyLevel"/> (at least one).</summary>
    public HashExecutor(int concurrencyLevel)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(concurrencyLevel, MaxConcurrencyLevel);
        var count = concurrencyLevel <= 1 ? 1 : (int)BitOperations.RoundUpToPowerOf2((uint)concurrencyLevel);
        _pool = new Executor[count];
        for (var i = 0; i < count; i++)
            _pool[i] = new SerialExecutor().execute;
    }

    internal int laneCount => _pool.Length;

    /// <summary>The key's lane; no key gives lane 0. One key always reaches the same lane.</summary>
    public Executor getExecutor(object? key) => _pool[LaneOf(key, _pool.Length)];

    /// <summary>The key's lane runs the action.</summary>
    public void execute(object? key, Action r) => getExecutor(key)(r);

    /// <summary>Gives the action straight to the thread pool: no lane, no order.</summary>
    public void execute(Action r)
    {
        ArgumentNullException.ThrowIfNull(r);
        ThreadPool.UnsafeQueueUserWorkItem(static action => RunGuarded(action), r, preferLocal: false);
    }

    internal static int LaneOf(object? key, int laneCount)
    {
        if (key is null)
            return 0;
        var h = (uint)key.GetHashCode();
        h ^= (h >> 20) ^ (h >> 12);
        h ^= (h >> 7) ^ (h >> 4);
        return (int)(h & (uint)(laneCount - 1));
    }

    // An exception escaping a pool item would end the process.
    private static void RunGuarded(Action r)
    {
        try
        {
            r();
        }
        catch (Exception e)
        {
            Trace.error("HashExecutor: action failed", e);
        }
    }
}
