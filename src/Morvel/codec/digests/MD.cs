using System.Security.Cryptography;

namespace morvel.codec;

/// <summary>Pass-through digest link: hashes the bytes flowing through it and hands them on unchanged.</summary>
/// <remarks>One digest per object. Disposing disposes the hash, then the sink.</remarks>
public abstract class MD : Codec
{
    private readonly Codec _sink;
    private readonly byte[] _oneByte = new byte[1];
    private readonly IncrementalHash _md;

    private protected MD(Codec sink, IncrementalHash md)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
        _md = md;
    }

    /// <summary>Hashes the byte, then passes it on.</summary>
    public virtual void update(byte c)
    {
        _oneByte[0] = c;
        _md.AppendData(_oneByte);
        _sink.update(c);
    }

    /// <summary>Hashes the slice, then passes the same slice on.</summary>
    public virtual void update(byte[] data, int off, int len)
    {
        _md.AppendData(data, off, len);
        _sink.update(data, off, len);
    }

    /// <summary>Flushes the sink; the digest is not touched.</summary>
    public virtual void flush() => _sink.flush();

    /// <summary>Finishes the hash over everything passed since creation.</summary>
    public virtual byte[] digest() => _md.GetHashAndReset();

    public virtual void Dispose()
    {
        _md.Dispose();
        _sink.Dispose();
        GC.SuppressFinalize(this);
    }

    // Names the key slice once for all HMAC links; a bad slice fails before any hash object exists.
    private protected static IncrementalHash Hmac(HashAlgorithmName name, byte[] key, int off, int len) =>
        IncrementalHash.CreateHMAC(name, util.Helper.copyOfRange(key, off, checked(off + len)));
}
