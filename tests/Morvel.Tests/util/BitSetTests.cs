/*
 * Pins down the behaviour of BitSet, a struct with a fixed length: setting, clearing and reading
 * bits, and testing for emptiness. Copies of the struct share one store of bits, a bad index
 * throws without touching the stored bits, and a default value acts like a set of length zero.
 */
using morvel.util;

namespace Morvel.Tests.util;

public class BitSetTests
{
    [Fact]
    public void Bits_set_clear_and_read_across_words()
    {
        var bits = new BitSet(130);
        Assert.True(bits.isEmpty());

        foreach (var i in (int[])[0, 63, 64, 127, 129])
            bits.set(i);

        for (var i = 0; i < 130; i++)
            Assert.Equal(i is 0 or 63 or 64 or 127 or 129, bits.get(i));
        Assert.False(bits.isEmpty());

        foreach (var i in (int[])[0, 63, 64, 127])
            bits.clear(i);
        Assert.False(bits.isEmpty());
        // Bit 129 is the last one left, so isEmpty must look past the first 128 bits to give the
        // right answer.
        bits.clear(129);
        Assert.True(bits.isEmpty());
    }

    [Fact]
    public void Copies_share_their_bits()
    {
        var bits = new BitSet(8);
        var copy = bits;
        copy.set(3);
        Assert.True(bits.get(3));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Index_outside_the_length_fails_and_changes_nothing(int index)
    {
        var bits = new BitSet(10);
        bits.set(9);
        Assert.Throws<ArgumentOutOfRangeException>(() => bits.set(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => bits.clear(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => bits.get(index));
        Assert.True(bits.get(9));
        for (var i = 0; i < 9; i++)
            Assert.False(bits.get(i));
    }

    [Fact]
    public void Empty_and_default_bit_sets()
    {
        var none = new BitSet(0);
        Assert.True(none.isEmpty());
        Assert.Throws<ArgumentOutOfRangeException>(() => none.get(0));
        // A default struct never ran its constructor, yet it must answer as a set of length 0
        // does.
        Assert.True(default(BitSet).isEmpty());
        Assert.Throws<ArgumentOutOfRangeException>(() => default(BitSet).set(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BitSet(-1));
    }
}
