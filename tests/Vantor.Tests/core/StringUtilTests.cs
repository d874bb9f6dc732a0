/*
 * Pins the text ToRoman gives from 0 to 3999, where some numerals are ASCII letters and others
 * single Unicode symbols, and its warning outside that range. A log capture in each test shows
 * what was reported.
 */
using Platform;
using VantorLib;

namespace Vantor.Tests.core;

public class StringUtilTests
{
    [Theory]
    [InlineData(1, "I")]
    [InlineData(2, "\u2161")]
    [InlineData(3, "\u2162")]
    [InlineData(4, "IV")]
    [InlineData(5, "\u2164")]
    [InlineData(9, "\u2168")]
    [InlineData(10, "\u2169")]
    [InlineData(14, "\u2169IV")]
    [InlineData(19, "\u2169\u2168")]
    [InlineData(30, "\u2169\u2169\u2169")]
    [InlineData(40, "XL")]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(3999, "MMMCMXC\u2168")]
    [InlineData(0, "")]
    public void ToRoman_mixes_ascii_and_numeral_symbols(int n, string expected)
    {
        using var log = new packs.LogCapture();
        Assert.Equal(expected, StringUtil.ToRoman(n));
        // Zero also yields an empty string, but unlike -1 or 4000 it must not log a warning.
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4000)]
    [InlineData(int.MinValue)]
    public void ToRoman_out_of_range_warns_and_gives_nothing(int n)
    {
        using var log = new packs.LogCapture();
        Assert.Equal("", StringUtil.ToRoman(n));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.Equal("insert value betwheen 1 and 3999", line.Message);
    }
}
