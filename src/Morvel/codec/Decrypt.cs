using System.Security.Cryptography;

namespace morvel.codec;

/// <summary>Inverse of <see cref="Encrypt"/> with the same key: AES-128 CFB-128, key and IV = MD5 of the key.</summary>
/// <remarks>Whole blocks go on in one 16-byte array that is reused; the next link must use or copy it
/// before returning. Disposing disposes the cipher, then the sink.</remarks>
public sealed class Decrypt : Codec
{
    private const int B = CfbKey.BlockSize;
    // Keystream of whole blocks is computed this many blocks per cipher call: it only depends on ciphertext.
    private const int BatchBlocks = 64;

    private readonly Codec _sink;
    private readonly ICryptoTransform _cipher;
    private readonly byte[] _iv;
    private readonly byte[] _in = new byte[B];
    private readonly byte[] _out = new byte[B];
    private int _count;
    private byte[]? _batchIn;
    private byte[]? _batchOut;

    /// <summary>A decipher writing to <paramref name="sink"/>, keyed with MD5 (<paramref name="key"/>).</summary>
    public Decrypt(Codec sink, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
        _cipher = CfbKey.Create(key, out _iv);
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
            DecryptBlock(_in, 0);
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
            DecryptBlock(_in, 0);
        }
        int blocks = (end - off) / B;
        if (blocks == 1)
            DecryptBlock(data, off);
        else if (blocks > 1)
            DecryptBlocks(data, off, blocks);
        off += blocks * B;
        Buffer.BlockCopy(data, off, _in, 0, end - off);
        _count = end - off;
    }

    public void flush()
    {
        if (_count > 0)
        {
            _cipher.TransformBlock(_iv, 0, B, _iv, 0);
            for (int i = 0; i < _count; i++)
            {
                byte c = _in[i];
                byte p = (byte)(_iv[i] ^ c);
                _iv[i] = c;
                _sink.update(p);
            }
            _count -= B;
        }
        _sink.flush();
    }

    public void Dispose()
    {
        _cipher.Dispose();
        _sink.Dispose();
    }

    private void SpendKeystream(byte c)
    {
        int p = B + _count;
        byte plain = (byte)(c ^ _iv[p]);
        _iv[p] = c;
        _count++;
        _sink.update(plain);
    }

    private void DecryptBlock(byte[] src, int so)
    {
        _cipher.TransformBlock(_iv, 0, B, _out, 0);
        CfbKey.Xor(_out, 0, src, so, _out);
        Buffer.BlockCopy(src, so, _iv, 0, B);
        _sink.update(_out, 0, B);
    }

    // The keystream of block j is E(ciphertext of block j - 1), so a run of blocks needs one cipher call.
    private void DecryptBlocks(byte[] data, int off, int blocks)
    {
        byte[] bin = _batchIn ??= new byte[BatchBlocks * B];
        byte[] bout = _batchOut ??= new byte[BatchBlocks * B];
        while (blocks > 0)
        {
            int n = Math.Min(blocks, BatchBlocks);
            Buffer.BlockCopy(_iv, 0, bin, 0, B);
            Buffer.BlockCopy(data, off, bin, B, (n - 1) * B);
            _cipher.TransformBlock(bin, 0, n * B, bout, 0);
            Buffer.BlockCopy(data, off + (n - 1) * B, _iv, 0, B);
            for (int j = 0; j < n; j++)
            {
                CfbKey.Xor(bout, j * B, data, off + j * B, _out);
                _sink.update(_out, 0, B);
            }
            off += n * B;
            blocks -= n;
        }
    }
}
