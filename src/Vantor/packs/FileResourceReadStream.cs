/*
 * Serves the original bytes of one stored resource from a window over the pack. The constructor
 * picks the byte source once, from the resource's compressed mark and the pack's flags: the window
 * itself, or a deflate or gzip decoder over it. Read draws from that source and counts what it
 * hands out; that count drives Position, the end of the stream and the check for missing data.
 */
using System.IO.Compression;
using VantorLib.IO;

namespace VantorLib.KPF;

/// <summary>A read-only, forward-only stream of one compressed resource's content.</summary>
/// <remarks>Disposing it leaves the pack's stream open.</remarks>
public class FileResourceReadStream : Stream
{
    private const ulong LargeFileLimit = 1UL << 32;

    private readonly Stream _window;
    private readonly Stream _content;
    private readonly ShortResourceHeader _resource;
    private readonly HeaderFlags _packFlags;
    private ulong _delivered;

    public FileResourceReadStream(SubStream window, ShortResourceHeader resource, HeaderFlags packFlags)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(resource);
        // The limit applies to the stored size, not the original size; a window of exactly
        // 4294967296 bytes is already refused.
        if ((ulong)window.Length >= LargeFileLimit)
            throw new NotImplementedException("KPF Large Files > 4GB");
        _window = window;
        _resource = resource;
        _packFlags = packFlags;
        if (!resource.IsCompressed)
            _content = window;
        else if ((packFlags & HeaderFlags.FLAG_HEADER_COMPRESS_DEFLATE) != 0)
            _content = new DeflateStream(window, CompressionMode.Decompress, leaveOpen: true);
        else if ((packFlags & HeaderFlags.FLAG_HEADER_COMPRESS_GZIP) != 0)
            _content = new GZipStream(window, CompressionMode.Decompress, leaveOpen: true);
        else
            _content = window;
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    /// <summary>
    /// Capped so that a huge size cannot turn negative in the cast.
    /// </summary>
    public override long Length => (long)Math.Min(_resource.OriginalSize, long.MaxValue);

    public override long Position
    {
        get => (long)_delivered;
        set => throw new NotImplementedException();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        return Read(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer)
    {
        var expected = _resource.OriginalSize;
        // An empty buffer must return here, since its zero-byte read would be taken for missing
        // data below.
        if (_delivered >= expected || buffer.IsEmpty)
            return 0;
        var remaining = expected - _delivered;
        // With 10 original bytes and 8 delivered, a 4-byte buffer is cut to 2. The cast cannot
        // overflow, as remaining is below an int length here.
        if ((ulong)buffer.Length > remaining)
            buffer = buffer[..(int)remaining];
        var read = _content.Read(buffer);
        // A short resource would otherwise read as a silently truncated file.
        if (read == 0)
            KPFThrow.DataEndsEarly(_delivered, expected);
        _delivered += (ulong)read;
        return read;
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotImplementedException();

    public override void SetLength(long value) => throw new NotImplementedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotImplementedException();

    public override void Flush()
    {
    }

    protected override void Dispose(bool disposing)
    {
        // Only a decoder is disposed; the window stays open in either case.
        if (disposing && !ReferenceEquals(_content, _window))
            _content.Dispose();
        base.Dispose(disposing);
    }

    internal HeaderFlags PackFlags => _packFlags;
}
