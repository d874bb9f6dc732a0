/*
 * Pins the text NumberFormat makes of a number for each style, together with the steps behind it:
 * rounding in GetIntValue, cutting to digits in ToFixed and building the pattern in AddDigits.
 * Separators and parsing follow the current culture, so every test that compares formatted output
 * or parses text first opens a CultureScope. The Format helper builds the instances, and its
 * defaults leave a row to name only what differs.
 */
using VantorLib;
using static VantorLib.NumberFormat;

namespace Vantor.Tests.core;

public class NumberFormatTests
{
    private static NumberFormat Format(NumberType type, int digits, bool shortest = false, RoundingType rounding = RoundingType.ROUND, bool sign = false) =>
        new() { numberType = type, digits = digits, asShortAsPossible = shortest, roundingType = rounding, needSign = sign };

    /// <summary>
    /// Midpoints go to the even neighbour: 1234.5 gives 1,234 and 1235.5 gives 1,236. Negative
    /// digits round left of the point, so -2 turns 12345 into 12,300. The suffix is chosen before
    /// rounding, which is why 999.6 ends as "1000" and not "1.0K", and negative values get no
    /// suffix. 123456789f shows only seven significant digits. A type outside the enum is formatted
    /// as a plain number.
    /// </summary>
    public static TheoryData<NumberFormat, float, string> Cases => new()
    {
        { Format(NumberType.COMMA, 2), 1234.5f, "1,234.50" },
        { Format(NumberType.COMMA, 2, shortest: true), 1234.5f, "1,234.5" },
        { Format(NumberType.COMMA, 0), 1234.5f, "1,234" },
        { Format(NumberType.COMMA, 0), 1235.5f, "1,236" },
        { Format(NumberType.COMMA, 0), 123456789f, "123,456,800" },
        { Format(NumberType.COMMA, 0), 0f, "0" },
        { Format(NumberType.COMMA, -2), 12345f, "12,300" },
        { Format(NumberType.BIG_NUMBER, 1), 1234567f, "1.2M" },
        { Format(NumberType.BIG_NUMBER, 1), 999.6f, "1000" },
        { Format(NumberType.BIG_NUMBER, 1), 1000f, "1.0K" },
        { Format(NumberType.BIG_NUMBER, 1, shortest: true), 1000f, "1K" },
        { Format(NumberType.BIG_NUMBER, 2), 2.5e9f, "2.50B" },
        { Format(NumberType.BIG_NUMBER, 2), -5000f, "-5000" },
        { Format(NumberType.PERCENTAGE, 2), 0.1234f, "12.34%" },
        { Format(NumberType.PERCENTAGE, 0), 0.5f, "50%" },
        { Format(NumberType.PERCENTAGE_BASE_10K, 2, shortest: true, rounding: RoundingType.NONE), 1234f, "12.34%" },
        { Format(NumberType.PERCENTAGE_BASE_10K, 2, shortest: true, rounding: RoundingType.NONE), 1200f, "12%" },
        { Format(NumberType.COMMA, 0, sign: true), 0f, "+0" },
        { Format(NumberType.COMMA, 0, sign: true), -3f, "-3" },
        { Format(NumberType.COMMA, 0, sign: true), 12f, "+12" },
        { Format(NumberType.COMMA, 0, rounding: RoundingType.CEIL), 1.01f, "2" },
        { Format(NumberType.COMMA, 0, rounding: RoundingType.FLOOR), -1.01f, "-2" },
        { Format(NumberType.NONE, 1), 12345.25f, "12345.2" },
        { Format((NumberType)42, 0), 2.5f, "2" },
        { Format(NumberType.COMMA, 0), float.PositiveInfinity, "∞" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Styles_in_a_pinned_culture(NumberFormat format, float value, string expected)
    {
        // The scope lasts until the end of the method, so the culture still holds when GetResult
        // runs.
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, format.GetResult(value));
    }

    /// <summary>
    /// NONE still rounds to the nearest whole number, as 2.6 giving 3 shows. CEIL and FLOOR go up
    /// and down by value, not by magnitude, so -1.01 floors to -2.
    /// </summary>
    [Theory]
    [InlineData(RoundingType.ROUND, 2.5f, 2f)]
    [InlineData(RoundingType.ROUND, 3.5f, 4f)]
    [InlineData(RoundingType.ROUND, -2.5f, -2f)]
    [InlineData(RoundingType.NONE, 2.6f, 3f)]
    [InlineData(RoundingType.CEIL, 1.01f, 2f)]
    [InlineData(RoundingType.FLOOR, -1.01f, -2f)]
    public void GetIntValue_rounds_by_type(RoundingType rounding, float v, float expected) =>
        Assert.Equal(expected, new NumberFormat { roundingType = rounding }.GetIntValue(v));

    [Fact]
    public void Digits_and_patterns()
    {
        var f = new NumberFormat { digits = 2 };
        Assert.Equal(1.23f, f.ToFixed(1.234f));
        Assert.Equal("#0.00", f.AddDigits("#0"));
        f.asShortAsPossible = true;
        // In a .NET pattern "0" always prints a digit while "#" drops trailing zeros, and that is
        // how the shortest form works.
        Assert.Equal("#0.##", f.AddDigits("#0"));
        f.digits = 0;
        Assert.Equal("#0", f.AddDigits("#0"));
        f.digits = -1;
        // Minus one digit rounds to tens, and the pattern then gets no decimal part.
        Assert.Equal(120f, f.ToFixed(123f));
        Assert.Equal("#0", f.AddDigits("#0"));
    }

    /// <summary>
    /// Text that is no number, including empty and null, ends as "NaN" instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("1234.5", "1,234.50")]
    [InlineData("1,234.5", "1,234.50")]
    [InlineData("-7", "-7.00")]
    [InlineData("abc", "NaN")]
    [InlineData("", "NaN")]
    [InlineData(null, "NaN")]
    public void Texts_parse_in_the_current_culture(string? text, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, Format(NumberType.COMMA, 2).GetResult(text));
        // The integer overload has to agree with the text form, which is checked for this one row.
        if (text == "-7")
            Assert.Equal("-7.00", Format(NumberType.COMMA, 2).GetResult(-7));
    }

    [Fact]
    public void Another_culture_uses_its_own_separators()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("1.234,50", Format(NumberType.COMMA, 2).GetResult(1234.5f));
        Assert.Equal("1,2M", Format(NumberType.BIG_NUMBER, 1).GetResult(1234567f));
        // The comma is the decimal mark on the way in as well, so this text means 1234.5.
        Assert.Equal("1.234,50", Format(NumberType.COMMA, 2).GetResult("1234,5"));
        Assert.Equal("12,34%", Format(NumberType.PERCENTAGE, 2).GetResult(0.1234f));
    }
}
