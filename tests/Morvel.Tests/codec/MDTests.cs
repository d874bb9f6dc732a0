/*
 * Tests the MD5, SHA1, SHA256 and HMAC links, which hash the bytes passed to update and hand them
 * on to an optional sink. Make builds a link by kind name and Oracle computes the expected result
 * with the platform's own one-shot functions. The remaining facts cover the static digest methods,
 * bad key ranges and disposal.
 */
using System.Security.Cryptography;
using morvel.codec;
using CodecMD5 = morvel.codec.MD5;
using CodecSHA1 = morvel.codec.SHA1;
using CodecSHA256 = morvel.codec.SHA256;

namespace Morvel.Tests.codec;

public class MDTests
{
    public static TheoryData<string> Kinds => new() { "MD5", "SHA1", "SHA256", "HmacMD5", "HmacSHA1", "HmacSHA256" };

    /// <summary>
    /// The HMAC constructors get offset 2 and length 3, which selects 10, 20, 30; starting at the
    /// array's beginning would give a different key.
    /// </summary>
    private static readonly byte[] s_key = [0, 0, 10, 20, 30, 0, 0];

    /// <summary>
    /// A name not listed falls through to HmacSHA256, here as in Oracle, so a new kind needs its
    /// own arm in both and in the switch without a sink.
    /// </summary>
    private static MD Make(string kind, Codec sink) => kind switch
    {
        "MD5" => new CodecMD5(sink),
        "SHA1" => new CodecSHA1(sink),
        "SHA256" => new CodecSHA256(sink),
        "HmacMD5" => new HmacMD5(sink, s_key, 2, 3),
        "HmacSHA1" => new HmacSHA1(sink, s_key, 2, 3),
        _ => new HmacSHA256(sink, s_key, 2, 3),
    };

    // Independent one-shot result; the HMAC key is exactly key[2..5).
    private static byte[] Oracle(string kind, byte[] data)
    {
        byte[] k = [10, 20, 30];
        return kind switch
        {
            "MD5" => System.Security.Cryptography.MD5.HashData(data),
            "SHA1" => System.Security.Cryptography.SHA1.HashData(data),
            "SHA256" => System.Security.Cryptography.SHA256.HashData(data),
            "HmacMD5" => HMACMD5.HashData(k, data),
            "HmacSHA1" => HMACSHA1.HashData(k, data),
            _ => HMACSHA256.HashData(k, data),
        };
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Link_HashesAnyChunking_AndPassesBytesInTheSameShape(string kind)
    {
        // String hash codes differ between .NET processes, so data and chunk sizes change from run
        // to run.
        var rnd = new Random(kind.GetHashCode() & 0xFFFF);
        byte[] data = new byte[5000];
        rnd.NextBytes(data);
        var sink = new RecordingSink();
        var md = Make(kind, sink);
        var shapes = new List<(bool single, int len)>();
        int i = 0;
        while (i < data.Length)
        {
            // Lengths run from 0 to 299, cut to what is left. Empty updates are recorded too and
            // must reach the sink, while a length of 1 uses the single-byte overload.
            int n = Math.Min(rnd.Next(0, 300), data.Length - i);
            if (n == 1)
            {
                md.update(data[i]);
                shapes.Add((true, 1));
            }
            else
            {
                md.update(data, i, n);
                shapes.Add((false, n));
            }
            i += n;
            // A flush in mid-stream must leave the digest unchanged.
            if (rnd.Next(10) == 0)
                md.flush();
        }
        Assert.Equal(Oracle(kind, data), md.digest());
        Assert.Equal(data, sink.Bytes);
        // Compares call by call, so a link that merged, split or dropped chunks would fail even
        // with the right bytes.
        Assert.Equal(shapes, sink.Calls.Select((c, j) => (sink.SingleByte[j], c.Length)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Link_WithoutSink_DigestOfNothingIsTheStandardOne(string kind)
    {
        MD md = kind switch
        {
            "MD5" => new CodecMD5(),
            "SHA1" => new CodecSHA1(),
            "SHA256" => new CodecSHA256(),
            "HmacMD5" => new HmacMD5(s_key, 2, 3),
            "HmacSHA1" => new HmacSHA1(s_key, 2, 3),
            _ => new HmacSHA256(s_key, 2, 3),
        };
        Assert.Equal(Oracle(kind, []), md.digest());
    }

    [Fact]
    public void OneShotDigests_MatchThePlatformAndTheEmptyMessage()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Convert.ToHexStringLower(CodecMD5.digest([])));
        Assert.Equal("da39a3ee5e6b4b0d3255bfef95601890afd80709", Convert.ToHexStringLower(CodecSHA1.digest([])));
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Convert.ToHexStringLower(CodecSHA256.digest([])));
        byte[] data = "abc"u8.ToArray();
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), CodecSHA256.digest(data));
    }

    [Fact]
    public void Hmac_BadKeySliceFails()
    {
        // Offset 2 plus length 3 needs five bytes and the array has four; the second case has a
        // negative offset.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HmacMD5(new byte[4], 2, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HmacSHA1(new byte[4], -1, 2));
    }

    [Fact]
    public void Dispose_DisposesTheSink()
    {
        // Disposing a link also disposes the sink it was given, so the sink must not be needed
        // afterwards.
        var sink = new RecordingSink();
        new CodecSHA1(sink).Dispose();
        Assert.True(sink.Disposed);
    }
}
