using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using morvel.codec;

namespace morvel.endpoint;

/// <summary>The HTTP upgrade of a WebSocket session: the request that carries this side's key-exchange value and the
/// reply header that carries the server's.</summary>
internal static class UpgradeHeader
{
    /// <summary>The header that carries the key exchange.</summary>
    public const string SecurityHeader = "X-Morvel-Security";

    /// <summary>The longest reply header taken; the scan fails beyond it.</summary>
    public const int MaxReplySize = 16 * 1024;

    // The same on every request: the server does not answer it with an accept key.
    private const string FixedKey = "Zk9rTm2xVq8LpW3sYn7HdQ==";

    /// <summary>The request's bytes for the group and this side's public value.</summary>
    public static byte[] Request(int group, BigInteger response)
    {
        var value = Encoding.ASCII.GetString(Base64Encode.transform(EndpointManagerImpl.toBytes(response)));
        var text =
            "GET / HTTP/1.1\r\n" +
            "Connection: Upgrade\r\n" +
            "Upgrade: WebSocket\r\n" +
            "Sec-WebSocket-Version: 13\r\n" +
            "Sec-WebSocket-Key: " + FixedKey + "\r\n" +
            "Origin: null\r\n" +
            SecurityHeader + ": " + group + ";" + value + "\r\n" +
            "\r\n";
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>
    /// Scans reply bytes for the header's end (CR LF CR LF), appending each byte to <paramref name="sbhead"/> as one
    /// character; returns how many bytes the header took, or -1 when all were taken and it goes on.
    /// </summary>
    /// <exception cref="InvalidDataException">The header grew past <see cref="MaxReplySize"/> without its end.</exception>
    public static int Scan(ref int stage, StringBuilder sbhead, byte[] data, int off, int len)
    {
        for (int i = 0; i < len; i++)
        {
            byte b = data[off + i];
            sbhead.Append((char)b);
            stage = (stage, b) switch
            {
                (0, (byte)'\r') => 1,
                (1, (byte)'\n') => 2,
                (2, (byte)'\r') => 3,
                (3, (byte)'\n') => 4,
                _ => 0,
            };
            if (stage == 4)
                return i + 1;
            if (sbhead.Length >= MaxReplySize)
                ThrowTooLong();
        }
        return -1;
    }

    /// <summary>The value of the first line named like <see cref="SecurityHeader"/> in any letter case, or none.</summary>
    /// <remarks>A line's name is the text before its last ":", both name and value trimmed; the status line does not count.</remarks>
    public static string? SecurityValue(string header)
    {
        foreach (var line in header.Split('\n'))
        {
            int colon = line.LastIndexOf(':');
            if (colon < 0)
                continue;
            if (line.AsSpan(0, colon).Trim().Equals(SecurityHeader, StringComparison.OrdinalIgnoreCase))
                return line[(colon + 1)..].Trim();
        }
        return null;
    }

    /// <summary>The server's public value from the header's Base64 text.</summary>
    /// <exception cref="CodecException">Not Base64.</exception>
    public static BigInteger ServerValue(string value) =>
        new(Base64Decode.transform(Encoding.UTF8.GetBytes(value)), isUnsigned: false, isBigEndian: true);

    [DoesNotReturn]
    private static void ThrowTooLong() =>
        throw new InvalidDataException("websocket reply header longer than " + MaxReplySize + " bytes");
}
