namespace VantorLib.ABX;

/// <summary>Shared pool of hash sets of one element type; a released set is cleared.</summary>
public static class HashSetPool<T>
{
    internal static readonly ObjectPool<HashSet<T>> setPool = new(null, static s => s.Clear());

    public static HashSet<T> Get() => setPool.Get();

    public static void Release(HashSet<T> toRelease) => setPool.Release(toRelease);

    public static void Clear() => setPool.Clear();
}
