using System.Globalization;
using morvel.codec;

namespace Morvel.Tests.codec;

/// <summary>The number text against the base library's "G15", its oracle, over edge and random values.</summary>
public class JSONNumberTextTests
{
    private static string G15(double d) => d == 0 ? "0" : d.ToString("G15", CultureInfo.InvariantCulture);

    public static TheoryData<double> Edges => new()
    {
        1, -1, 0.5, 2.5, 0.1, 0.2, 0.1 + 0.2, 1.0 / 3, -2.0 / 3, Math.PI, Math.E,
        // Ties at the 15th digit go to the even digit; a carry may reach a 16th digit.
        100000000000000.5, 100000000000001.5, 123456789012345.5, 123456789012346.5, 999999999999999.5,
        999999999999999.4, 99999999999999.95, 0.000099999999999999995,
        // Both sides of each boundary of the plain form, and of each power of ten.
        1e-4, 1e-5, 0.00012345678901234567, 1e14, 1e15, 1e16, 123456789012345, 1234567890123456,
        0.001, 0.01, 10, 100, 1e10, 9.99999999999999e14, 4503599627370496, 9007199254740993,
        double.Epsilon, double.MaxValue, double.MinValue, 2.2250738585072014E-308, double.NaN,
        double.PositiveInfinity, double.NegativeInfinity, -0.0,
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Edge_values_read_as_G15_writes_them(double d)
    {
        Assert.Equal(G15(d), JSONNumberText.Format(d));
        foreach (double near in new[] { Math.BitDecrement(d), Math.BitIncrement(d) })
            Assert.Equal(G15(near), JSONNumberText.Format(near));
    }

    [Fact]
    public void Random_doubles_of_every_kind_read_as_G15_writes_them()
    {
        var rnd = new Random(41);
        Span<byte> raw = stackalloc byte[8];
        for (int i = 0; i < 200_000; i++)
        {
            rnd.NextBytes(raw);
            double[] values =
            [
                // Any bit pattern, then values spread evenly over the exponents of the plain form and beyond.
                BitConverter.ToDouble(raw),
                Math.Pow(10, rnd.NextDouble() * 24 - 7) * (rnd.Next(2) == 0 ? 1 : -1),
                // Whole numbers, short decimals and sums that leave binary noise in the 16th and 17th digit.
                rnd.NextInt64(-(1L << 53), 1L << 53),
                rnd.Next(-1_000_000, 1_000_000) / Math.Pow(10, rnd.Next(0, 9)),
                rnd.NextDouble() * 1e6,
                rnd.Next(1000) * 0.1 + rnd.Next(1000) * 0.01,
                // Exact ties of the 15th digit: a 16-digit whole number ending in 5, a 15-digit one and a half.
                rnd.NextInt64(100_000_000_000_000, 900_000_000_000_000) * 10 + 5,
                rnd.NextInt64(100_000_000_000_000, 999_999_999_999_999) + 0.5,
            ];
            foreach (double d in values)
            {
                if (G15(d) != JSONNumberText.Format(d))
                    Assert.Fail($"{d:R}: G15 gives {G15(d)}, the number text {JSONNumberText.Format(d)}");
            }
        }
    }
}
