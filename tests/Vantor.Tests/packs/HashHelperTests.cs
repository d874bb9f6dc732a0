/*
 * Checks the MD5 and HMAC-MD5 helpers against published test vectors and against the digests of
 * the .NET library. Strings, a file on disk and an open stream are covered. xUnit builds a new
 * instance for each test case and calls Dispose after it, so each case works in a temporary
 * directory of its own.
 */
using System.Security.Cryptography;
using System.Text;
using VantorLib.KPF;

namespace Vantor.Tests.packs;

public class HashHelperTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hashhelper").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    public void String_md5_matches_rfc_1321(string text, string hex)
    {
        Assert.Equal(hex, HashHelper.StringMD5(text));
        Assert.Equal(hex, VantorLib.Hash.MD5.MD5String(text));
    }

    [Fact]
    public void File_md5_in_hex_and_bytes_agree_with_the_platform_digest()
    {
        var path = Path.Combine(_dir, "f.bin");
        var content = Enumerable.Range(0, 100_000).Select(i => (byte)(i * 31)).ToArray();
        File.WriteAllBytes(path, content);
        var expected = MD5.HashData(content);
        var hex = HashHelper.FileMD5(path);
        Assert.Equal(32, hex.Length);
        Assert.Equal(Convert.ToHexString(expected).ToLowerInvariant(), hex);
        Assert.Equal(expected, HashHelper.FileMD5Bytes(path));
        Assert.Equal(hex, HashHelper.hashBytesToString(HashHelper.FileMD5Bytes(path)));

        using var stream = File.OpenRead(path);
        // A stream is hashed from where it stands, not from its start, so the expected digest
        // leaves out the first 10 bytes. Afterwards it is still open and stands at its end.
        stream.Position = 10;
        Assert.Equal(MD5.HashData(content.AsSpan(10)), HashHelper.FileStreamMD5Bytes(stream));
        Assert.Equal(stream.Length, stream.Position);
        stream.Dispose();
        // The helpers closed the file again: it opens without sharing.
        using var exclusive = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    [Fact]
    public void Hmac_md5_matches_rfc_2104_and_the_platform()
    {
        // RFC 2202 test case 2.
        Assert.Equal("750c783e6ab0b503eaa86e310a5db738", HashHelper.StringHmacMD5("what do ya want for nothing?", "Jefe"));
        // A key of 100 bytes is longer than MD5's 64-byte block, so HMAC first replaces it by its
        // 16-byte digest. The 4-byte key above does not take that path.
        var key = new string('k', 100);
        var expected = Convert.ToHexString(HMACMD5.HashData(Encoding.UTF8.GetBytes(key), "text"u8)).ToLowerInvariant();
        Assert.Equal(expected, VantorLib.Hash.HmacMD5.HmacMD5String("text", key));
    }
}
