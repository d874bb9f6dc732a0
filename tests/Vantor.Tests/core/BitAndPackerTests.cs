/*
 * Pins the 32-bit operations and base-2 text conversion of Bit, and the packing of two to four
 * components into one float by Packer. Both have exact results at their edges, which the cases
 * here fix.
 */
using System.Numerics;
using VantorLib;

namespace Vantor.Tests.core;

public class BitTests
{
    [Theory]
    [InlineData(1u, 33, 2u)]
    [InlineData(1u, 31, 0x80000000u)]
    [InlineData(0xFFFFFFFFu, 32, 0xFFFFFFFFu)]
    public void Blshift_shifts_modulo_32(uint a, int n, uint expected) => Assert.Equal(expected, Bit.blshift(a, n));

    [Fact]
    public void Operations_on_unsigned_values()
    {
        // The count is taken modulo 32, so 35 shifts by 3.
        Assert.Equal(0x80000000u >> 3, Bit.brshift(0x80000000u, 35));
        Assert.Equal(0xFFFFFFFEu, Bit.bnot(1));
        Assert.Equal(0b1000u, Bit.band(0b1100, 0b1010));
        Assert.Equal(0b1110u, Bit.bor(0b1100, 0b1010));
        Assert.Equal(0b0110u, Bit.bxor(0b1100, 0b1010));
        Assert.Equal("101", Bit.tostring(5));
        Assert.Equal("0", Bit.tostring(0));
        Assert.Equal(new string('1', 32), Bit.tostring(uint.MaxValue));
    }

    [Theory]
    [InlineData("101", 5u)]
    [InlineData("0", 0u)]
    [InlineData(null, 0u)]
    [InlineData("11111111111111111111111111111111", uint.MaxValue)]
    public void B2i_reads_base_2_digits(string? text, uint expected) => Assert.Equal(expected, Bit.b2i(text));

    /// <summary>
    /// The last text has more digits than 32 bits can hold and must fail as a format error, not as
    /// an overflow.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("102")]
    [InlineData(" 1")]
    [InlineData("111111111111111111111111111111111")]
    public void B2i_refuses_other_text(string text) => Assert.Throws<FormatException>(() => Bit.b2i(text));
}

public class PackerTests
{
    [Fact]
    public void Components_are_clamped_scaled_floored_and_packed()
    {
        // The components share 24 bits, which a float holds exactly: two get 12 bits each, three
        // get 8, four get 6. Full components thus give 2^24 - 1 = 16777215 in each form.
        Assert.Equal(16777215f, Packer.ToFloat(1f, 1f));
        Assert.Equal(127f, Packer.ToFloat(0.5f, 0f, 0f));
        Assert.Equal(0f, Packer.ToFloat(-3f, -0.5f));
        Assert.Equal(16777215f, Packer.ToFloat(2f, 2f, 2f));
        Assert.Equal(16777215f, Packer.ToFloat(1f, 1f, 1f, 1f));
        // The first component takes the lowest bits: 0.5 * 63 = 31.5 is floored to 31, and the
        // second adds 63 * 64.
        Assert.Equal(31f + 63f * 64f, Packer.ToFloat(new Vector4(0.5f, 1f, 0f, 0f)));
        Assert.Equal(4095f * 4096f, Packer.ToFloat(0f, 1f));
        Assert.Equal(0f, Packer.ToFloat(float.NaN, 0f));
    }
}
