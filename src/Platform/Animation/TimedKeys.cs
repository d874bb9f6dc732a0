namespace Platform;

/// <summary>Keeping keys that callers give in any order: copies into kept arrays and a stable sort in place.</summary>
/// <remarks>Neither allocates once the kept array has the caller's length, so keys rewritten every frame cost nothing.</remarks>
internal static class TimedKeys
{
    /// <summary>Copies <paramref name="source"/> into <paramref name="kept"/>, reusing it when the lengths agree.</summary>
    public static void CopyInto<T>(ref T[] kept, ReadOnlySpan<T> source)
    {
        if (kept.Length != source.Length)
            kept = new T[source.Length];
        source.CopyTo(kept);
    }

    /// <summary>Sorts by time; keys at the same time keep their order.</summary>
    public static void SortStable<T>(Span<T> keys) where T : struct, ITimedKey
    {
        // Insertion sort: stable, in place, and quick for the few keys a curve has, most often already in order.
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var t = key.Time;
            var j = i - 1;
            while (j >= 0 && keys[j].Time > t)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }
}
