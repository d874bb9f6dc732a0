/*
 * Forces short reads by capping the count passed to the inner stream, so code that expects one
 * Read to fill its buffer fails under test.
 */
namespace Vantor.Tests.packs;

/// <summary>A seekable stream over bytes that hands out at most <c>chunk</c> bytes per read.</summary>
internal sealed class TrickleStream(byte[] bytes, int chunk, long? reportedLength = null) : Stream
{
    private readonly MemoryStream _inner = new(bytes, writable: false);

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    /// <summary>
    /// A reportedLength only changes what callers are told. Reads and seeks from the end still go
    /// by the real bytes.
    /// </summary>
    public override long Length => reportedLength ?? _inner.Length;
    public override long Position { get => _inner.Position; set => _inner.Position = value; }
    public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, Math.Min(count, chunk));
    public override long Seek(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);
    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
