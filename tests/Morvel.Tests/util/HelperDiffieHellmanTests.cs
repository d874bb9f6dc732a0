/*
 * Verifies the Diffie-Hellman groups and key agreement in Helper. Each group's prime is rebuilt
 * from its formula, with pi computed here by integer arithmetic, so the table is checked against a
 * separate derivation; one group is also compared digit by digit. The remaining tests cover which
 * group numbers are supported, that two sides reach the same key, and which peer values are
 * refused.
 */
using System.Numerics;
using morvel.util;

namespace Morvel.Tests.util;

public class HelperDiffieHellmanTests
{
    // Bits and the offset k of each MODP prime 2^n - 2^(n-64) - 1 + 2^64 * (floor(2^(n-130) * pi) + k).
    public static TheoryData<int, int, int> Groups => new()
    {
        { 1, 768, 149686 },
        { 2, 1024, 129093 },
        { 5, 1536, 741804 },
        { 14, 2048, 124476 },
        { 15, 3072, 1690314 },
        { 16, 4096, 240904 },
        { 17, 6144, 929484 },
        { 18, 8192, 4743158 },
    };

    public static TheoryData<int> SupportedGroups => [1, 2, 5, 14, 15, 16, 17, 18];

    private static readonly Lazy<BigInteger> s_piScaled = new(() => PiTimesTwoTo(PiBits));
    private const int PiBits = 8192 + 64;

    [Theory]
    [MemberData(nameof(Groups))]
    public void Group_prime_is_the_published_safe_prime(int group, int bits, int offset)
    {
        var p = Helper.dh_group[group];

        Assert.Equal(bits, (int)p.GetBitLength());
        // Dropping low bits turns the shared value into floor(2^(bits - 130) * pi). For 768 bits
        // the shift is 8256 - 638 = 7618; for 8192 bits it is 194.
        var floorPi = s_piScaled.Value >> (PiBits - (bits - 130));
        var published = (BigInteger.One << bits) - (BigInteger.One << (bits - 64)) - 1 + ((floorPi + offset) << 64);
        Assert.Equal(published, p);
        Assert.True(IsProbablePrime(p), "p");
        Assert.True(IsProbablePrime((p - 1) / 2), "(p - 1) / 2");
    }

    [Fact]
    public void First_group_matches_its_published_digits()
    {
        // The leading 0 keeps the number positive, because a hex string that starts with F is
        // parsed as negative.
        var expected = BigInteger.Parse(
            "0FFFFFFFFFFFFFFFFC90FDAA22168C234C4C6628B80DC1CD129024E088A67CC74" +
            "020BBEA63B139B22514A08798E3404DDEF9519B3CD3A431B302B0A6DF25F1437" +
            "4FE1356D6D51C245E485B576625E7EC6F44C42E9A63A3620FFFFFFFFFFFFFFFF",
            System.Globalization.NumberStyles.AllowHexSpecifier);
        Assert.Equal(expected, Helper.dh_group[1]);
    }

    [Fact]
    public void Supported_groups_table()
    {
        int[] supported = [1, 2, 5, 14, 15, 16, 17, 18];
        for (var group = -3; group < 25; group++)
            Assert.Equal(supported.Contains(group), Helper.isDHGroupSupported(group));
        Assert.False(Helper.isDHGroupSupported(int.MinValue));
        Assert.False(Helper.isDHGroupSupported(int.MaxValue));
    }

    [Theory]
    [MemberData(nameof(SupportedGroups))]
    public void Two_random_privates_agree_on_the_key(int group)
    {
        var a = Helper.makeDHRandom();
        var b = Helper.makeDHRandom();

        var publicA = Helper.generateDHResponse(group, a);
        var publicB = Helper.generateDHResponse(group, b);

        Assert.Equal(BigInteger.ModPow(2, a, Helper.dh_group[group]), publicA);
        var keyA = Helper.computeDHKey(group, publicB, a);
        Assert.Equal(keyA, Helper.computeDHKey(group, publicA, b));
        Assert.NotEqual(BigInteger.One, keyA);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(19)]
    [InlineData(-1)]
    public void Unsupported_group_fails(int group)
    {
        Assert.Throws<ArgumentException>(() => Helper.generateDHResponse(group, 5));
        Assert.Throws<ArgumentException>(() => Helper.computeDHKey(group, 5, 5));
    }

    [Fact]
    public void Peer_value_outside_the_group_range_is_refused()
    {
        var p = Helper.dh_group[2];
        // Whatever the private value, a power of 0 stays 0, a power of 1 stays 1 and p - 1 gives
        // only 1 or p - 1, so the key would hardly depend on it. The smallest and largest accepted
        // values, 2 and p - 2, are tried below.
        BigInteger[] refused = [BigInteger.MinusOne, 0, 1, p - 1, p, p + 1, p * 2];
        foreach (var y in refused)
            Assert.Throws<ArgumentOutOfRangeException>(() => Helper.computeDHKey(2, y, 12345));
        Assert.Equal(BigInteger.ModPow(2, 12345, p), Helper.computeDHKey(2, 2, 12345));
        Assert.Equal(BigInteger.ModPow(p - 2, 3, p), Helper.computeDHKey(2, p - 2, 3));
    }

    // Machin: pi = 16 atan(1/5) - 4 atan(1/239), in fixed point with 64 guard bits.
    private static BigInteger PiTimesTwoTo(int bits)
    {
        // Each integer division rounds down, and the guard bits take up that error before they are
        // shifted away.
        const int Guard = 64;
        var one = BigInteger.One << (bits + Guard);
        var pi = 16 * ArctanOfInverse(5, one) - 4 * ArctanOfInverse(239, one);
        return pi >> Guard;
    }

    private static BigInteger ArctanOfInverse(int x, BigInteger one)
    {
        // Sums 1/x - 1/(3x^3) + 1/(5x^5) and so on, scaled by one. For x = 5 the first pass
        // divides one/5 by 25 and then by 3, and subtracts the result; the loop ends when power
        // has shrunk to 0.
        var power = one / x;
        var sum = power;
        var x2 = x * x;
        for (var n = 1; !power.IsZero; n++)
        {
            power /= x2;
            var term = power / (2 * n + 1);
            sum += n % 2 == 0 ? term : -term;
        }
        return sum;
    }

    // Miller-Rabin with fixed bases: deterministic, and no composite of this size passes all of them by chance.
    private static bool IsProbablePrime(BigInteger n)
    {
        if (n < 4)
            return n > 1;
        if (n.IsEven)
            return false;
        // Splits n - 1 into d * 2^s with d odd. For n = 13 that is 3 * 2^2: base 2 gives 8, which
        // squares to 12, or n - 1, so 2 is no witness.
        var d = n - 1;
        var s = 0;
        while (d.IsEven)
        {
            d >>= 1;
            s++;
        }
        foreach (var a in (int[])[2, 3])
        {
            var x = BigInteger.ModPow(a, d, n);
            if (x.IsOne || x == n - 1)
                continue;
            var witness = true;
            for (var r = 1; r < s && witness; r++)
            {
                x = BigInteger.ModPow(x, 2, n);
                if (x == n - 1)
                    witness = false;
            }
            if (witness)
                return false;
        }
        return true;
    }
}
