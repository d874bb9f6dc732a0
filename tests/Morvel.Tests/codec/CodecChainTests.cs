/*
 * Checks how the simple codecs of a chain forward calls, failures and disposal. Setting FailWith
 * on a RecordingSink makes its calls throw, which shows whether a link wraps, swallows or passes
 * on an exception. Ownership differs between links: SinkStream closes its stream on Dispose,
 * whereas CodecCollection leaves its members open.
 */
using morvel.codec;

namespace Morvel.Tests.codec;

/// <summary>The small links: NullCodec, SinkStream, StreamSource, ExceptionJail, CodecCollection.</summary>
public class CodecChainTests
{
    [Fact]
    public void NullCodec_IsOneInstanceThatDropsEverything()
    {
        var n = NullCodec.getInstance();
        Assert.Same(n, NullCodec.getInstance());
        n.update(1);
        n.update([1, 2], 0, 2);
        n.flush();
        n.Dispose();
    }

    [Fact]
    public void SinkStream_WritesFlushesAndOwnsTheStream()
    {
        var ms = new MemoryStream();
        var s = new SinkStream(ms);
        s.update(1);
        // Offset 1 and length 2 select the 2 and the 3; the nines on either side must not be
        // written.
        s.update([9, 2, 3, 9], 1, 2);
        s.flush();
        Assert.Equal([1, 2, 3], ms.ToArray());
        s.Dispose();
        // A MemoryStream stops being writable once closed, which proves that Dispose reached it.
        Assert.False(ms.CanWrite);
    }

    [Fact]
    public void StreamSource_PumpsInBlocksOf4096ThenFlushes()
    {
        byte[] data = new byte[10_000];
        new Random(6).NextBytes(data);
        var sink = new RecordingSink();
        new StreamSource(new MemoryStream(data), sink).flush();
        // A single flush pumps the whole source: 10,000 bytes are two blocks of 4096 and a rest of
        // 1808.
        Assert.Equal([4096, 4096, 1808], sink.Calls.Select(c => c.Length));
        Assert.Equal(data, sink.Bytes);
        Assert.Equal(1, sink.Flushes);
    }

    [Fact]
    public void StreamSource_WrapsUpdateFailuresButNotTheFinalFlush()
    {
        var inner = new CodecException("inner");
        // The one byte in the source makes update fail, and the failure is wrapped even though it
        // already is a CodecException.
        var sink = new RecordingSink { FailWith = inner };
        var e = Assert.Throws<CodecException>(() => new StreamSource(new MemoryStream([1]), sink).flush());
        Assert.Same(inner, e.InnerException);

        var flushFail = new InvalidOperationException("flush");
        var s2 = new RecordingSink { FailWith = flushFail };
        // An empty source causes no update, so the first failing call is the final flush, whose
        // exception arrives unwrapped.
        Assert.Same(flushFail, Assert.Throws<InvalidOperationException>(() => new StreamSource(new MemoryStream(), s2).flush()));
    }

    [Fact]
    public void ExceptionJail_RecordsTheFirstFailureAndSwallowsTheRest()
    {
        var sink = new RecordingSink();
        var jail = new ExceptionJail(sink);
        jail.update(1);
        Assert.Null(jail.get());
        var first = new IOException("first");
        sink.FailWith = first;
        jail.update([1, 2], 0, 2);
        sink.FailWith = new IOException("second");
        jail.flush();
        sink.FailWith = null;
        // The sink works again here, yet the byte does not reach it: after its first failure the
        // jail stops forwarding, and Bytes stays at [1].
        jail.update(3);
        Assert.Same(first, jail.get());
        Assert.Equal([1], sink.Bytes);
    }

    [Fact]
    public void CodecCollection_FansOutInOrder_FirstFailureStopsTheCall()
    {
        var a = new RecordingSink();
        var b = new RecordingSink();
        var all = new CodecCollection(a, b);
        all.update(1);
        all.update([2, 3], 0, 2);
        all.flush();
        Assert.Equal([1, 2, 3], a.Bytes);
        Assert.Equal([1, 2, 3], b.Bytes);
        Assert.Equal(1, b.Flushes);

        a.FailWith = new IOException("a");
        // The failing member comes first, so b never receives the 4 and keeps its three bytes.
        Assert.Throws<IOException>(() => all.update(4));
        Assert.Equal(3, b.Bytes.Length);

        all.Dispose();
        Assert.False(a.Disposed);
        Assert.False(b.Disposed);
    }
}
