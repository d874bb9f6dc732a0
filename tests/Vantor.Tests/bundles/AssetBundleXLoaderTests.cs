/*
 * Pins down how AssetBundleXLoader orders itself for the queue, passes priority to its
 * dependencies and fires its completion event. Loaders are created directly, without a manager or
 * any reading, and are driven only through prority, depLoaders and FireEvent.
 */
using VantorLib.ABX;

namespace Vantor.Tests.bundles;

// Loader ids and the pools are main-thread state shared with the engine tests.
[Collection("vantor-engine")]
public sealed class AssetBundleXLoaderTests
{
    [Fact]
    public void Loaders_sort_by_priority_then_by_age()
    {
        var made = Enumerable.Range(0, 3).Select(_ => new AssetBundleXLoader()).ToArray();
        // Ids rise with creation: made[0] is the oldest.
        var (oldest, middle, youngest) = (made[0], made[1], made[2]);
        middle.prority = 3;
        oldest.prority = 5;
        youngest.prority = 5;
        // The list starts in neither order. Higher priority comes first, and the tie at 5 goes to
        // the lower id.
        var list = new List<AssetBundleXLoader> { middle, youngest, oldest };
        list.Sort();
        Assert.Equal([oldest, youngest, middle], list);
    }

    [Fact]
    public void Raising_a_priority_spreads_down_and_lowering_it_does_not()
    {
        var leaf = new AssetBundleXLoader();
        var mid = new AssetBundleXLoader { depLoaders = [leaf] };
        var high = new AssetBundleXLoader { prority = 6 };
        var top = new AssetBundleXLoader { depLoaders = [mid, high] };
        // Setting 4 lifts mid and leaf from 0 but leaves high at 6, since a dependency is only
        // raised. Dropping top to 1 later leaves both at 4.
        top.prority = 4;
        Assert.Equal((4, 4, 6), (mid.prority, leaf.prority, high.prority));
        top.prority = 1;
        Assert.Equal((1, 4, 4), (top.prority, mid.prority, leaf.prority));
    }

    [Fact]
    public void Raising_a_priority_in_a_cycle_ends()
    {
        var a = new AssetBundleXLoader();
        var b = new AssetBundleXLoader { depLoaders = [a] };
        // The loader depends on itself as well as on b, so unchecked spreading would recurse until
        // the stack overflows.
        a.depLoaders = [b, a];
        a.prority = 9;
        Assert.Equal(9, b.prority);
    }

    [Fact]
    public void Handlers_added_while_firing_wait_for_the_next_firing()
    {
        var loader = new AssetBundleXLoader();
        var calls = new List<string>();
        loader.onComplete += _ =>
        {
            calls.Add("first");
            loader.onComplete += _ => calls.Add("late");
        };
        loader.onComplete += _ => calls.Add("second");
        loader.FireEvent();
        Assert.Equal(["first", "second"], calls);
        // This firing calls "late" once and adds another copy for the next one.
        loader.FireEvent();
        Assert.Equal(["first", "second", "late"], calls);
    }
}
