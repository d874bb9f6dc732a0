/*
 * Supplies the codec benchmarks with repeatable input and with a sink that discards output and
 * keeps only its length. Both generators depend only on size and seed, so runs with the same
 * runtime work on the same bytes.
 */
using System.Text;

namespace Quellar.Benchmarks.codec;

internal static class CodecBenchData
{
    public static byte[] Random(int size, int seed)
    {
        byte[] data = new byte[size];
        new Random(seed).NextBytes(data);
        return data;
    }

    /// <summary>JSON-like text of about <paramref name="size"/> bytes, as the game's script messages look.</summary>
    public static byte[] JsonLike(int size, int seed)
    {
        var rnd = new Random(seed);
        var sb = new StringBuilder(size + 200);
        sb.Append('[');
        // Length is tested before each record, so the text overshoots size by less than one
        // record, under 100 characters, plus the ending.
        while (sb.Length < size)
        {
            sb.Append("{\"uid\":").Append(rnd.Next(100000, 999999))
              .Append(",\"name\":\"hero_").Append(rnd.Next(200))
              .Append("\",\"level\":").Append(rnd.Next(1, 99))
              .Append(",\"skills\":[").Append(rnd.Next(10)).Append(',').Append(rnd.Next(10)).Append(']')
              .Append(",\"pos\":{\"x\":").Append(rnd.Next(640)).Append(",\"y\":").Append(rnd.Next(1136)).Append("}},");
        }
        // The empty object follows the last record's comma, which keeps the array valid JSON.
        sb.Append("{}]");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}

/// <summary>A sink that only counts, so the benchmarks measure the link itself.</summary>
internal sealed class CountingSink : morvel.codec.Codec
{
    public long Count;
    public void update(byte c) => Count++;
    public void update(byte[] data, int off, int len) => Count += len;
    public void flush() { }
    public void Dispose() { }
}
