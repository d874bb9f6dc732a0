/*
 * Checks that the array copy helpers return a new array with exactly the requested elements and
 * throw when the range is reversed or leaves the source.
 */
using morvel.util;

namespace Morvel.Tests.util;

public class HelperCopyTests
{
    [Fact]
    public void CopyOfRange_CopiesExactlyTheRange()
    {
        int[] a = [1, 2, 3, 4, 5];
        int[] c = Helper.copyOfRange(a, 1, 4);
        Assert.Equal([2, 3, 4], c);
        c[0] = 99;
        Assert.Equal(2, a[1]);
        // An empty range at the very end is still valid, since to is exclusive.
        Assert.Empty(Helper.copyOfRange(a, 5, 5));
    }

    [Theory]
    [InlineData(-1, 2)]
    [InlineData(2, 1)]
    [InlineData(0, 6)]
    public void CopyOfRange_OutsideTheArrayFails(int from, int to)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Helper.copyOfRange(new int[5], from, to));
    }

    [Fact]
    public void CopyOf_NeverPads()
    {
        Assert.Equal([1, 2], Helper.copyOf(new[] { 1, 2, 3 }, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Helper.copyOf(new[] { 1, 2, 3 }, 5));
    }
}
