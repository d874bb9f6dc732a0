using System.Security.Cryptography;

namespace morvel.codec;

/// <summary>Inverse of <see cref="Encrypt"/> with the same key: AES-128 CFB-128, key and IV = MD5 of the key.</summary>
/// <remarks>Whole blocks go on in one 16-byte array that is reused; the next link must use or copy it
/// before returning. Disposing disposes the cipher, then the sink.</remarks>
public sealed class Decrypt : CfbLink
{
    // Keystream of whole blocks is computed this many blocks per cipher call: it only depends on ciphertext.
    private const int BatchBlocks = 64;

    private readonly Codec _sink;
    private readonly ICryptoTransform _cipher;
    private readonly byte[] _iv;
    private readonly byte[] _out = new byte[B];
    private byte[]? _batchIn;
    private byte[]? _batchOut;

    /// <summary>A decipher writing to <paramref name="sink"/>, keyed with MD5 (<paramref name="key"/>).</summary>
    public Decrypt(Codec sink, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
        _cipher = CfbKey.Create(key, out _iv);
    }

    public override void flush()
    {
        if (Count > 0)
        {
            _cipher.TransformBlock(_iv, 0, B, _iv, 0);
            for (int i = 0; i < Count; i++)
            {
                byte c = In[i];
                byte p = (byte)(_iv[i] ^ c);
                _iv[i] = c;
                _sink.update(p);
            }
            Count -= B;
        }
        _sink.flush();
    }

    public override void Dispose()
    {
        _cipher.Dispose();
        _sink.Dispose();
    }

    private protected override void SpendKeystream(byte c)
    {
        int p = B + Count;
        byte plain = (byte)(c ^ _iv[p]);
        _iv[p] = c;
        Count++;
        _sink.update(plain);
    }

    private protected override void Block(byte[] src, int so)
    {
        _cipher.TransformBlock(_iv, 0, B, _out, 0);
        CfbKey.Xor(_out, 0, src, so, _out);
        Buffer.BlockCopy(src, so, _iv, 0, B);
        _sink.update(_out, 0, B);
    }

    // The keystream of block j is E(ciphertext of block j - 1), so a run of blocks needs one cipher call.
    private protected override void Blocks(byte[] data, int off, int blocks)
    {
        if (blocks == 1)
        {
            Block(data, off);
            return;
        }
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
