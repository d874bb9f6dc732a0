/*
 * Checks the HTTP upgrade exchange as plain functions, without a socket. Request builds the
 * client's header, Scan looks for the end of the reply as bytes arrive, SecurityValue picks the
 * key exchange value out of the finished header, and ServerValue turns that into a number.
 */
using System.Numerics;
using System.Text;
using morvel.codec;
using morvel.endpoint;

namespace Morvel.Tests.endpoint.websocket;

public class UpgradeHeaderTests
{
    [Fact]
    public void The_request_is_the_fixed_lines_and_the_group_and_value_in_minimal_twos_complement()
    {
        // 0x80 needs a leading zero byte to stay positive: 00 80 is "AIA=".
        var text = Encoding.UTF8.GetString(UpgradeHeader.Request(2, new BigInteger(0x80)));
        Assert.Equal(
            "GET / HTTP/1.1\r\nConnection: Upgrade\r\nUpgrade: WebSocket\r\nSec-WebSocket-Version: 13\r\n" +
            "Sec-WebSocket-Key: Zk9rTm2xVq8LpW3sYn7HdQ==\r\nOrigin: null\r\nX-Morvel-Security: 2;AIA=\r\n\r\n", text);
    }

    [Fact]
    public void The_scan_finds_the_end_at_every_split_and_counts_what_the_header_took()
    {
        var header = "HTTP/1.1 101 OK\r\nA: b\r\n\r\n";
        var bytes = Encoding.ASCII.GetBytes(header + "rest");
        // Tries each cut, including one through the closing line breaks and one behind the header.
        // The stage and the text builder carry the state from one call to the next.
        for (int split = 0; split <= bytes.Length; split++)
        {
            int stage = 0;
            var sb = new StringBuilder();
            int first = UpgradeHeader.Scan(ref stage, sb, bytes, 0, split);
            // Scan returns a negative number while the end is missing, otherwise the bytes it used
            // of this piece. The header has 25 bytes: cut at 24, the first call finds no end and
            // the second returns 1, so 24 + 1 = 25.
            int used = first >= 0 ? first : split + UpgradeHeader.Scan(ref stage, sb, bytes, split, bytes.Length - split);
            Assert.Equal(header.Length, used);
            Assert.Equal(header, sb.ToString());
        }
    }

    [Fact]
    public void A_header_without_its_end_fails_once_it_passes_the_limit()
    {
        int stage = 0;
        var sb = new StringBuilder();
        // Each chunk has 1010 characters and no blank line, so 100 of them make 101,000, well past
        // the limit.
        var chunk = Encoding.ASCII.GetBytes("X-Long: " + new string('a', 1000) + "\r\n");
        Assert.Throws<InvalidDataException>(() =>
        {
            for (int i = 0; i < 100; i++)
                UpgradeHeader.Scan(ref stage, sb, chunk, 0, chunk.Length);
        });
        Assert.True(sb.Length <= UpgradeHeader.MaxReplySize);
    }

    /// <summary>
    /// The name is everything before the last colon, trimmed and compared without regard to case,
    /// and the first matching line wins. In "X-Morvel-Security: junk:QUJD" the name becomes
    /// "X-Morvel-Security: junk", which matches nothing, so the result is null.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 101 Switching Protocols\r\nX-Morvel-Security: QUJD\r\n\r\n", "QUJD")]
    [InlineData("HTTP/1.1 200 OK\r\nx-morvel-security:QUJD\r\n\r\n", "QUJD")]
    [InlineData("HTTP/1.1 101 x\r\n  X-MORVEL-SECURITY  :   QUJD  \r\n\r\n", "QUJD")]
    [InlineData("HTTP/1.1 101 x\r\nDate: 12:30:00\r\nX-Morvel-Security: QUJD\r\nX-Morvel-Security: other\r\n\r\n", "QUJD")]
    [InlineData("HTTP/1.1 101 x\r\nX-Morvel-Security: junk:QUJD\r\n\r\n", null)]
    [InlineData("HTTP/1.1 101 X-Morvel-Security\r\n\r\n", null)]
    [InlineData("HTTP/1.1 101 x\r\nX-Morvel-Securit: QUJD\r\n\r\n", null)]
    public void The_security_line_is_named_before_its_last_colon_in_any_case(string header, string? value) =>
        Assert.Equal(value, UpgradeHeader.SecurityValue(header));

    [Fact]
    public void The_server_value_is_Base64_of_twos_complement_bytes()
    {
        // "AIA=" is the bytes 00 80, which is 128. "gA==" is the single byte 80, whose top bit is
        // the sign, so it gives -128.
        Assert.Equal(new BigInteger(0x80), UpgradeHeader.ServerValue("AIA="));
        Assert.Equal(new BigInteger(-128), UpgradeHeader.ServerValue("gA=="));
        Assert.Throws<CodecException>(() => UpgradeHeader.ServerValue("not base64!"));
    }
}
