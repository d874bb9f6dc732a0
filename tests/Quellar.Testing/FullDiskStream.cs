namespace Quellar.Testing;

/// <summary>A stream seam that plays the disk under a file: a write that would take the stream past <c>cap</c>
/// bytes writes nothing and fails with the disk-full error; every write is announced first.</summary>
/// <remarks>Owns the inner stream.</remarks>
public sealed class FullDiskStream(Stream inner, long cap = long.MaxValue) : Stream
{
    /// <summary>Raised before each write with its byte count, on the writing thread.</summary>
    public event Action<int>? Writing;

    /// <summary>HRESULT of ERROR_DISK_FULL, the code the runtime gives a write to a full disk.</summary>
    public const int DiskFullHResult = unchecked((int)0x80070070);

    public override bool CanRead => inner.CanRead;

    public override bool CanSeek => inner.CanSeek;

    public override bool CanWrite => inner.CanWrite;

    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => inner.Position = value;
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

    public override void SetLength(long value)
    {
        if (value > cap)
            throw Full();
        inner.SetLength(value);
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        Writing?.Invoke(count);
        if (inner.Position + count > cap)
            throw Full();
        inner.Write(buffer, offset, count);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }

    private static IOException Full() => new("No space left on device", DiskFullHResult);
}
