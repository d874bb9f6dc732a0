/*
 * Pins down the edge behaviour of two stream helpers: SubStream, a bounded window onto a parent
 * stream, and ZeroStream, a read-only run of zero bytes. The cases centre on positions at and past
 * the end, where setting Position, seeking and reading follow different rules.
 */
using VantorLib.IO;

namespace Vantor.Tests.packs;

public class SubStreamTests
{
    /// <summary>
    /// Parent bytes equal their own index, so a value read shows where it came from: window
    /// position 8 with start 5 must yield 13.
    /// </summary>
    private static SubStream Window(long start = 5, long length = 10) =>
        new(new MemoryStream(Enumerable.Range(0, 20).Select(i => (byte)i).ToArray()), start, length);

    /// <summary>
    /// The two long.MaxValue rows would wrap to a negative sum if start and length were simply
    /// added, and so slip under a check against 20.
    /// </summary>
    [Theory]
    [InlineData(0, 20, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(-1, 5, false)]
    [InlineData(5, -1, false)]
    [InlineData(long.MaxValue, 2, false)]
    [InlineData(2, long.MaxValue, false)]
    public void Window_must_lie_inside_the_parent(long start, long length, bool ok)
    {
        if (ok)
        {
            Assert.Equal(length, Window(start, length).Length);
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => Window(start, length));
        Assert.Equal("Substream extends beyond end of parent stream", e.Message);
    }

    [Fact]
    public void Position_and_seek_follow_the_window()
    {
        var s = Window();
        s.Position = 10;
        Assert.Equal(0, s.Read(new byte[4], 0, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Position = 11);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Position = -1);
        // Seek may go past the end, to 10 + 5 = 15, where reads return 0. The Position setter
        // refuses even 11.
        Assert.Equal(15, s.Seek(5, SeekOrigin.End));
        Assert.Equal(0, s.Read(new byte[4], 0, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Seek(-1, SeekOrigin.Begin));
        s.Seek(8, SeekOrigin.Begin);
        var buffer = new byte[5];
        // Two bytes remain after position 8, so a request for five is cut short.
        Assert.Equal(2, s.Read(buffer, 0, 5));
        Assert.Equal(new byte[] { 13, 14 }, buffer[..2]);
        Assert.Equal(10, s.Position);
        var neg = Assert.Throws<ArgumentOutOfRangeException>(() => s.Read(buffer, 0, -1));
        Assert.Equal("count", neg.ParamName);
    }

    [Fact]
    public void Writes_stay_inside_the_window()
    {
        var parent = new MemoryStream(new byte[20]);
        var s = new SubStream(parent, 4, 4);
        s.Write([1, 2, 3], 0, 3);
        // One byte of room is left. The two-byte write is refused whole, so parent index 7 stays
        // 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Write([9, 9], 0, 2));
        Assert.Equal(new byte[] { 0, 1, 2, 3, 0 }, parent.ToArray()[3..8]);
        Assert.Throws<NotSupportedException>(() => s.SetLength(2));
        // Disposing the window must leave the parent open.
        s.Dispose();
        Assert.True(parent.CanRead);
    }
}

public class ZeroStreamTests
{
    [Fact]
    public void Reads_zeros_then_ends_once_then_fails()
    {
        var s = new ZeroStream(5);
        var buffer = Enumerable.Repeat((byte)7, 8).ToArray();
        Assert.Equal(5, s.Read(buffer, 0, 8));
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 7, 7, 7 }, buffer);
        Assert.Equal(0, s.Read(buffer, 0, 8));
        // The first read at the end reports 0 and the next one throws, which exposes callers that
        // ignore end of stream. Setting Position grants one more 0.
        Assert.Throws<IOException>(() => s.Read(buffer, 0, 8));
        s.Position = 5;
        Assert.Equal(0, s.Read(buffer, 0, 8));
        s.Seek(2, SeekOrigin.End);
        // Past the end there is no such grace read.
        var past = Assert.Throws<IOException>(() => s.Read(buffer, 0, 8));
        Assert.Equal("Attempt to read beyond end of stream", past.Message);
        var before = Assert.Throws<IOException>(() => s.Seek(-1, SeekOrigin.Begin));
        Assert.Equal("Attempt to move before beginning of stream", before.Message);
        Assert.Throws<NotSupportedException>(() => s.Write(buffer, 0, 1));
        Assert.False(s.CanWrite);
    }
}
