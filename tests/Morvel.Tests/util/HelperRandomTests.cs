/*
 * Checks that the random bytes and the 128-bit random number from Helper contain no zero byte and
 * have the asked size.
 */
using System.Numerics;
using morvel.util;

namespace Morvel.Tests.util;

public class HelperRandomTests
{
    [Fact]
    public void Random_values_are_non_zero_and_of_the_asked_length()
    {
        Assert.Empty(Helper.makeRandValues(0));
        var values = Helper.makeRandValues(4096);
        Assert.Equal(4096, values.Length);
        Assert.DoesNotContain((byte)0, values);
        // Not a fixed pattern: 4096 bytes with fewer than 100 distinct values would be absurd.
        Assert.True(values.Distinct().Count() > 100);
    }

    [Fact]
    public void Negative_count_fails()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Helper.makeRandValues(-1));
    }

    [Fact]
    public void DH_random_is_a_128_bit_number_of_non_zero_bytes()
    {
        // Sixteen bytes of value 1 form the smallest 16-byte number without a zero byte.
        var low = new BigInteger(Enumerable.Repeat((byte)1, 16).ToArray(), isUnsigned: true);
        var high = (BigInteger.One << 128) - 1;
        for (var i = 0; i < 200; i++)
        {
            var r = Helper.makeDHRandom();
            Assert.InRange(r, low, high);
            var bytes = r.ToByteArray(isUnsigned: true);
            // An unsigned ToByteArray drops leading zero bytes, so a length of 16 also proves that
            // the top byte is set.
            Assert.Equal(16, bytes.Length);
            Assert.DoesNotContain((byte)0, bytes);
        }
    }
}
