/*
 * Pins the text conversions of Helper: base 36 numbers, hex strings and the reversible file name
 * form. Tables fix exact outputs and edge cases, while seeded random loops check that converting
 * there and back returns the input. The seeds are constant, so a failing case comes up again on
 * the next run with the same runtime.
 */
using morvel.util;

namespace Morvel.Tests.util;

public class HelperTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1, "1")]
    [InlineData(35, "z")]
    [InlineData(36, "10")]
    [InlineData(1295, "zz")]
    [InlineData(1296, "100")]
    [InlineData(-1, "-1")]
    [InlineData(-36, "-10")]
    [InlineData(int.MaxValue, "zik0zj")]
    [InlineData(int.MinValue, "-zik0zk")]
    public void ToString36_table(int n, string expected)
    {
        Assert.Equal(expected, Helper.toString36(n));
    }

    [Fact]
    public void ToString36_reads_back_for_random_values()
    {
        var random = new Random(36);
        for (var i = 0; i < 10_000; i++)
        {
            var n = random.Next(int.MinValue, int.MaxValue);
            var text = Helper.toString36(n);
            Assert.Equal(n, ParseBase36(text));
            // The reader would accept leading zeros, so this separate check keeps the text in its
            // shortest form.
            Assert.True(text == "0" || text.TrimStart('-')[0] != '0', text);
        }
    }

    /// <summary>
    /// Reads the text independently of Helper. It sums in a long because the digits of int.MinValue
    /// stand for 2147483648, one more than an int holds. For "-10" the sum is 1 * 36 + 0 = 36,
    /// negated to -36.
    /// </summary>
    private static long ParseBase36(string text)
    {
        var negative = text[0] == '-';
        long value = 0;
        foreach (var c in negative ? text[1..] : text)
            value = value * 36 + (c <= '9' ? c - '0' : c - 'a' + 10);
        return negative ? -value : value;
    }

    [Fact]
    public void ToHexString_of_bytes_and_slices()
    {
        byte[] bytes = [0x00, 0x0F, 0xF0, 0xFF];
        Assert.Equal("000ff0ff", Helper.toHexString(bytes));
        Assert.Equal("0ff0", Helper.toHexString(bytes, 1, 2));
        Assert.Equal("", Helper.toHexString(bytes, 2, 0));
        // A negative count gives an empty text even with an offset outside the array, whereas
        // offset 3 with count 2 runs past the four bytes and throws.
        Assert.Equal("", Helper.toHexString(bytes, 99, -1));
        Assert.Equal("", Helper.toHexString([]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Helper.toHexString(bytes, 3, 2));
    }

    /// <summary>
    /// ASCII letters and digits stay as they are. Other code units up to 0xFF become '-' with two
    /// hex digits, and larger ones '_' with four. Both markers are escaped themselves, otherwise
    /// the way back would be ambiguous.
    /// </summary>
    [Theory]
    [InlineData("Ab9", "Ab9")]
    [InlineData("a.b", "a-2eb")]
    [InlineData("a-b_c", "a-2db-5fc")]
    [InlineData("\u00e9", "-e9")]
    [InlineData("\u4e2d", "_4e2d")]
    [InlineData("://", "-3a-2f-2f")]
    [InlineData("", "")]
    [InlineData("\0 \u00ff\u0100\uffff", "-00-20-ff_0100_ffff")]
    [InlineData("http://h:80/a?b=c", "http-3a-2f-2fh-3a80-2fa-3fb-3dc")]
    public void File_name_form_table(string text, string fileName)
    {
        Assert.Equal(fileName, Helper.toFileNameString(text));
        Assert.Equal(text, Helper.fromFileNameString(fileName));
    }

    [Theory]
    [InlineData("-4A", "J")]
    [InlineData("-4a", "J")]
    [InlineData("_4E2D", "\u4e2d")]
    [InlineData("x.y", "x.y")]
    public void From_file_name_accepts_either_case_and_copies_other_characters(string fileName, string text)
    {
        Assert.Equal(text, Helper.fromFileNameString(fileName));
    }

    [Theory]
    [InlineData("-")]
    [InlineData("a-4")]
    [InlineData("_4e2")]
    [InlineData("-zz")]
    [InlineData("-4g")]
    [InlineData("_12 4")]
    [InlineData("_+123")]
    public void From_file_name_refuses_broken_escapes(string fileName)
    {
        Assert.Throws<FormatException>(() => Helper.fromFileNameString(fileName));
    }

    [Fact]
    public void File_name_form_round_trips_any_code_units()
    {
        var random = new Random(5);
        for (var i = 0; i < 2_000; i++)
        {
            var chars = new char[random.Next(0, 40)];
            // A quarter of the characters span the full 16-bit range, lone surrogates included.
            // The rest stay below 0x180, so both sides of the 0x100 border between the two escape
            // lengths come up often.
            for (var j = 0; j < chars.Length; j++)
                chars[j] = (char)(random.Next(4) == 0 ? random.Next(0, 0x10000) : random.Next(0, 0x180));
            var text = new string(chars);

            var fileName = Helper.toFileNameString(text);

            Assert.All(fileName, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_', fileName));
            Assert.Equal(text, Helper.fromFileNameString(fileName));
        }
    }
}
