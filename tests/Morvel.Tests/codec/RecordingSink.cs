/*
 * Gives the codec tests an end point that logs what reaches it and a driver that cuts input at
 * random. RecordingSink stores each update twice, as a separate entry and in one running stream,
 * so tests can check call boundaries or just the total. Chunking.Feed drives the codec under test,
 * which in turn writes to such a sink.
 */
using morvel.codec;

namespace Morvel.Tests.codec;

/// <summary>Records every call a link makes on its sink, copying the bytes.</summary>
internal sealed class RecordingSink : Codec
{
    public readonly List<byte[]> Calls = new();
    /// <summary>
    /// Runs parallel to Calls: entry i is true when call i came through the single-byte overload.
    /// </summary>
    public readonly List<bool> SingleByte = new();
    public readonly MemoryStream All = new();
    public int Flushes;
    public bool Disposed;
    /// <summary>
    /// While set, updates and flushes throw it before recording anything; Dispose ignores it.
    /// </summary>
    public Exception? FailWith;

    public void update(byte c)
    {
        if (FailWith != null)
            throw FailWith;
        Calls.Add([c]);
        SingleByte.Add(true);
        All.WriteByte(c);
    }

    public void update(byte[] data, int off, int len)
    {
        if (FailWith != null)
            throw FailWith;
        Calls.Add(data.AsSpan(off, len).ToArray());
        SingleByte.Add(false);
        All.Write(data, off, len);
    }

    public void flush()
    {
        if (FailWith != null)
            throw FailWith;
        Flushes++;
    }

    public void Dispose() => Disposed = true;

    public byte[] Bytes => All.ToArray();
}

internal static class Chunking
{
    /// <summary>Feeds data in random pieces (single bytes now and then), with random flushes.</summary>
    public static void Feed(Codec codec, byte[] data, Random rnd, int maxPiece, double flushChance)
    {
        // maxPiece must be at least 1, or no piece would ever advance i. The end is not flushed,
        // so the caller does that.
        int i = 0;
        while (i < data.Length)
        {
            int n = Math.Min(rnd.Next(0, maxPiece + 1), data.Length - i);
            if (n == 1 && rnd.Next(2) == 0)
                codec.update(data[i]);
            else
                codec.update(data, i, n);
            i += n;
            if (rnd.NextDouble() < flushChance)
                codec.flush();
        }
    }
}
