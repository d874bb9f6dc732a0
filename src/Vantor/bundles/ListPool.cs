namespace VantorLib.ABX;

/// <summary>Shared pool of lists of one element type; a released list is cleared.</summary>
public static class ListPool<T>
{
    internal static readonly ObjectPool<List<T>> listPool = new(null, static l => l.Clear());

    public static List<T> Get() => listPool.Get();

    public static void Release(List<T> toRelease) => listPool.Release(toRelease);

    public static void Clear() => listPool.Clear();
}
