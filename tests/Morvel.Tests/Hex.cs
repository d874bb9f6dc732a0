namespace Morvel.Tests;

/// <summary>Hex text for byte expectations: "00 7F 80" and "007F80" both work.</summary>
internal static class Hex
{
    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", string.Empty));

    public static string Of(ReadOnlySpan<byte> bytes)
    {
        return string.Join(" ", bytes.ToArray().Select(b => b.ToString("X2")));
    }

    public static string Of(morvel.codec.Octets o) => Of(o.array().AsSpan(0, o.size()));
}
