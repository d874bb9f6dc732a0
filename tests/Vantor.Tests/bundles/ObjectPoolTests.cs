/*
 * Checks the object pool's counters, its reuse of returned objects and its defence against a
 * double release, then the shared list and set pools built for general use. An object counts as
 * active between Get and Release and as inactive while it waits in the pool.
 */
using Platform;
using Vantor.Tests.packs;
using VantorLib.ABX;

namespace Vantor.Tests.bundles;

[Collection("vantor-engine")]
public sealed class ObjectPoolTests
{
    [Fact]
    public void Get_creates_and_release_then_get_reuses()
    {
        var pool = new ObjectPool<List<int>>(null, l => l.Clear());
        var a = pool.Get();
        // The tuples read as all, active and inactive; all is the sum of the other two.
        Assert.Equal((1, 1, 0), (pool.countAll, pool.countActive, pool.couintInactive));
        a.Add(3);
        pool.Release(a);
        Assert.Equal((1, 0, 1), (pool.countAll, pool.countActive, pool.couintInactive));
        var b = pool.Get();
        Assert.Same(a, b);
        Assert.Empty(b);
        Assert.Equal(1, pool.countAll);
        pool.Clear();
        Assert.Equal(0, pool.countAll);
    }

    [Fact]
    public void Releasing_twice_logs_and_keeps_one_copy_in_the_pool()
    {
        using var log = new LogCapture();
        var pool = new ObjectPool<HashSet<int>>(null, null);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);
        // By now b was returned last, so a check against only the latest returned object would
        // miss this duplicate.
        pool.Release(a);
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Message == "ObjectPool Internal Error, Try to destroy an object which already release in pool.");
        Assert.Equal(2, pool.couintInactive);
        // With one object stored twice, two callers could be handed the same set and overwrite
        // each other's data.
        Assert.NotSame(pool.Get(), pool.Get());
    }

    [Fact]
    public void The_shared_pools_clear_what_they_take_back()
    {
        var list = ListPool<string>.Get();
        list.Add("x");
        ListPool<string>.Release(list);
        Assert.Empty(ListPool<string>.Get());
        var set = HashSetPool<string>.Get();
        set.Add("x");
        HashSetPool<string>.Release(set);
        Assert.Empty(HashSetPool<string>.Get());
    }
}
