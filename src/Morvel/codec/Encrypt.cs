using System.Security.Cryptography;

namespace morvel.codec;

/// <summary>AES-128 in CFB mode with a 128-bit segment, key and IV = MD5 of the key.</summary>
/// <remarks>Over a link's life the output is one continuous CFB stream: <c>flush</c> only makes the
/// output catch up with the input, so the peer deciphers frames flushed one by one as one stream.
/// Whole blocks go on as the register array itself; the next link must use or copy them before returning.
/// Disposing disposes the cipher, then the sink.</remarks>
public sealed class Encrypt : Codec
{
    private const int B = CfbKey.BlockSize;
    // From this many whole blocks in one call, the platform's own CFB runs them in one go.
    private const int BulkBlocks = 8;
    private const int BulkChunk = 64 * B;

    private readonly Codec _sink;
    private readonly ICryptoTransform _cipher;
    private readonly byte[] _iv;
    private readonly byte[] _in = new byte[B];
    // Keystream scratch: E(register) before it is mixed with the plaintext.
    private readonly byte[] _out = new byte[B];
    // 0..15: bytes gathered in _in; below 0: the last -count register bytes are unspent keystream.
    private int _count;
    private readonly Aes _aes;
    // Platform CFB transform whose internal register equals _iv while _bulkInStep holds.
    private ICryptoTransform? _bulk;
    private bool _bulkInStep;
    private byte[]? _bulkOut;

    /// <summary>A cipher writing to <paramref name="sink"/>, keyed with MD5 (<paramref name="key"/>).</summary>
    public Encrypt(Codec sink, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
        _cipher = CfbKey.Create(key, out _iv, out _aes);
    }

    public void update(byte c)
    {
        if (_count < 0)
        {
            SpendKeystream(c);
            return;
        }
        _in[_count++] = c;
        if (_count == B)
        {
            _count = 0;
            EncryptBlock(_in, 0);
        }
    }

    public void update(byte[] data, int off, int len)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        int end = off + len;
        while (_count < 0 && off < end)
            SpendKeystream(data[off++]);
        if (_count < 0)
            return;
        if (_count > 0)
        {
            int take = Math.Min(B - _count, end - off);
            Buffer.BlockCopy(data, off, _in, _count, take);
            _count += take;
            off += take;
            if (_count < B)
                return;
            _count = 0;
            EncryptBlock(_in, 0);
        }
        int blocks = (end - off) / B;
        if (blocks >= BulkBlocks)
        {
            EncryptBulk(data, off, blocks);
            off += blocks * B;
        }
        for (; end - off >= B; off += B)
            EncryptBlock(data, off);
        Buffer.BlockCopy(data, off, _in, 0, end - off);
        _count = end - off;
    }

    public void flush()
    {
        if (_count > 0)
        {
            _bulkInStep = false;
            _cipher.TransformBlock(_iv, 0, B, _iv, 0);
            for (int i = 0; i < _count; i++)
            {
                _iv[i] ^= _in[i];
                _sink.update(_iv[i]);
            }
            _count -= B;
        }
        _sink.flush();
    }

    public void Dispose()
    {
        _cipher.Dispose();
        _bulk?.Dispose();
        _aes.Dispose();
        _sink.Dispose();
    }

    private void SpendKeystream(byte c)
    {
        _bulkInStep = false;
        int p = B + _count;
        byte e = (byte)(c ^ _iv[p]);
        _iv[p] = e;
        _count++;
        _sink.update(e);
    }

    private void EncryptBlock(byte[] src, int so)
    {
        _bulkInStep = false;
        _cipher.TransformBlock(_iv, 0, B, _out, 0);
        CfbKey.Xor(_out, 0, src, so, _iv);
        _sink.update(_iv, 0, B);
    }

    // Same bytes and call shape as EncryptBlock per block, with one platform call per chunk.
    private void EncryptBulk(byte[] data, int off, int blocks)
    {
        if (!_bulkInStep || _bulk == null)
        {
            _bulk?.Dispose();
            _bulk = _aes.CreateEncryptor(_aes.Key, _iv);
        }
        // Out of step until the whole run reached the sink, in case the sink fails half-way.
        _bulkInStep = false;
        byte[] output = _bulkOut ??= new byte[BulkChunk];
        int total = blocks * B;
        for (int done = 0; done < total;)
        {
            int n = Math.Min(BulkChunk, total - done);
            _bulk!.TransformBlock(data, off + done, n, output, 0);
            for (int j = 0; j < n; j += B)
            {
                Buffer.BlockCopy(output, j, _iv, 0, B);
                _sink.update(_iv, 0, B);
            }
            done += n;
        }
        _bulkInStep = true;
    }
}
