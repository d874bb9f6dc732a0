/*
 * Checks that BufferedSink gathers small writes into a block of 8192 bytes and passes them on in
 * their original order. Held bytes leave when the next write does not fit or on flush, while a
 * slice as large as the block bypasses the buffer. RecordingSink shows the content and shape of
 * the calls, and ProbeSink shows which array instance arrived.
 */
using morvel.codec;

namespace Morvel.Tests.codec;

public class BufferedSinkTests
{
    [Fact]
    public void SingleBytesThenSlice_PassesHeldBlockFirst()
    {
        var sink = new RecordingSink();
        var buf = new BufferedSink(sink);
        // With 8191 bytes held one place is free, so the two-byte slice does not fit. The held
        // bytes go out first and the slice waits for the flush.
        for (int i = 0; i < 8191; i++)
            buf.update((byte)i);
        Assert.Empty(sink.Calls);
        buf.update([1, 2], 0, 2);
        Assert.Single(sink.Calls);
        Assert.Equal(8191, sink.Calls[0].Length);
        buf.flush();
        Assert.Equal([1, 2], sink.Calls[1]);
        Assert.Equal(1, sink.Flushes);
    }

    [Fact]
    public void LargeSlice_PassesHeldBytesThenTheSliceUncopied()
    {
        byte[]? seen = null;
        var probe = new ProbeSink(a => seen ??= a);
        var buf = new BufferedSink(probe);
        buf.update(7);
        byte[] big = new byte[8192];
        buf.update(big, 0, big.Length);
        Assert.Equal([1, 8192], probe.Lengths);
        Assert.NotSame(big, seen);
        // Index 1 exists only because the held byte also arrived as an array slice; the
        // single-byte overload of ProbeSink records a length but no array.
        Assert.Same(big, probe.Arrays[1]);
    }

    [Fact]
    public void FullBlockOfSingleBytes_GoesOutOnTheNextByte()
    {
        var sink = new RecordingSink();
        var buf = new BufferedSink(sink);
        // Byte number 8192 fills the block without sending it, and byte 8193 pushes it out. That
        // last byte is 8192 cast to byte, which is 0.
        for (int i = 0; i < 8193; i++)
            buf.update((byte)i);
        Assert.Single(sink.Calls);
        Assert.Equal(8192, sink.Calls[0].Length);
        buf.flush();
        Assert.Equal(8193, sink.Bytes.Length);
        Assert.Equal(0, sink.Bytes[^1]);
    }

    [Fact]
    public void RandomWrites_KeepOrder_AndFlushOfNothingPassesNothing()
    {
        var rnd = new Random(5);
        byte[] data = new byte[100_000];
        rnd.NextBytes(data);
        var sink = new RecordingSink();
        var buf = new BufferedSink(sink);
        Chunking.Feed(buf, data, rnd, 10_000, 0.05);
        buf.flush();
        int calls = sink.Calls.Count;
        buf.flush();
        Assert.Equal(calls, sink.Calls.Count);
        Assert.Equal(data, sink.Bytes);
    }

    [Fact]
    public void Dispose_DisposesTheSink()
    {
        var sink = new RecordingSink();
        new BufferedSink(sink).Dispose();
        Assert.True(sink.Disposed);
    }

    /// <summary>
    /// Keeps references instead of copies, so that a test can compare array identity.
    /// </summary>
    private sealed class ProbeSink(Action<byte[]> onArray) : Codec
    {
        public readonly List<int> Lengths = new();
        public readonly List<byte[]> Arrays = new();
        public void update(byte c) => Lengths.Add(1);
        public void update(byte[] data, int off, int len)
        {
            onArray(data);
            Arrays.Add(data);
            Lengths.Add(len);
        }
        public void flush() { }
        public void Dispose() { }
    }
}
