/*
 * Checks how the session keys come from the shared secret and the switcher's address: the secret
 * is cut in two at half its length, rounded down, and each half is the data of an HMAC-MD5 keyed
 * with the address bytes. The second test fixes the byte form of the secret, on which the place of
 * that cut depends.
 */
using System.Net;
using System.Numerics;
using System.Security.Cryptography;
using morvel.endpoint;

namespace Morvel.Tests.endpoint;

public class KeyDerivationTests
{
    public static TheoryData<int, string, int> Splits() => new()
    {
        // secret length, switcher address, bytes of the output half
        { 129, "127.0.0.1", 64 },
        { 128, "127.0.0.1", 64 },
        { 127, "127.0.0.1", 63 },
        { 129, "::1", 64 },
        { 128, "fe80::1234", 64 },
        { 127, "::1", 63 },
        // A dual-mode socket reports an IPv4 switcher IPv4-mapped; the key is still its 4 bytes.
        { 128, "::ffff:10.1.2.3", 64 },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Keys_are_hmac_md5_of_the_halves_keyed_with_the_address(int length, string address, int half)
    {
        var k = Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 1)).ToArray();
        var ip = IPAddress.Parse(address);
        var a = ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4().GetAddressBytes() : ip.GetAddressBytes();
        // Guards the test's own expectation: 16 bytes for a true IPv6 address, 4 for IPv4 and for
        // IPv4-mapped ones.
        Assert.Equal(ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 && !ip.IsIPv4MappedToIPv6 ? 16 : 4, a.Length);

        var (output, input) = EndpointManagerImpl.deriveKeys(k, ip);

        Assert.Equal(HMACMD5.HashData(a, k.AsSpan(0, half)), output);
        // The input half takes the odd byte: a secret of 127 bytes splits into 63 for output and
        // 64 for input.
        Assert.Equal(HMACMD5.HashData(a, k.AsSpan(half)), input);
        Assert.Equal(a, EndpointManagerImpl.addressBytes(ip));
    }

    [Fact]
    public void Secret_bytes_are_minimal_big_endian_twos_complement()
    {
        Assert.Equal([0x00, 0x80], EndpointManagerImpl.toBytes(new BigInteger(128)));
        Assert.Equal([0x7F], EndpointManagerImpl.toBytes(new BigInteger(127)));
        Assert.Equal([0x01, 0x00], EndpointManagerImpl.toBytes(new BigInteger(256)));
        // 2^1023 fills 128 bytes with the top bit set, so a zero sign byte goes in front and makes
        // 129.
        var top = BigInteger.One << 1023;
        var bytes = EndpointManagerImpl.toBytes(top);
        Assert.Equal(129, bytes.Length);
        Assert.Equal(0, bytes[0]);
    }
}
