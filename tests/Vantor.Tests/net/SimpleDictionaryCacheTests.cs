/*
 * Checks that the cache refuses a second put for a key, answers a missing key with null and loses
 * no put made from parallel threads.
 */
using VantorLib.Net;

namespace Vantor.Tests.net;

public sealed class SimpleDictionaryCacheTests
{
    [Fact]
    public void Put_get_and_keys_with_a_duplicate_put_refused_and_the_first_value_kept()
    {
        var c = new SimpleDictionaryCache();
        c.put("a", "1");
        c.put("b", "2");
        // Taken before "c" is added and checked after it, which shows the keys to be a snapshot
        // and not a live view.
        var keys = c.keys();

        Assert.Throws<ArgumentException>(() => c.put("a", "3"));
        c.put("c", "4");

        Assert.Equal("1", c.get("a"));
        Assert.Null(c.get("missing"));
        Assert.Equal(["a", "b"], keys.Order());
        Assert.Equal(["a", "b", "c"], c.keys().Order());
    }

    [Fact]
    public void Puts_from_many_threads_all_land()
    {
        var c = new SimpleDictionaryCache();

        Parallel.For(0, 1000, i => c.put("k" + i, "v" + i));

        Assert.Equal(1000, c.keys().Count);
        Assert.Equal("v999", c.get("k999"));
    }
}
