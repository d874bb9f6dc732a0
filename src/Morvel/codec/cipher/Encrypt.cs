using System.Security.Cryptography;

namespace morvel.codec;

/// <summary>AES-128 in CFB mode with a 128-bit segment, key and IV = MD5 of the key.</summary>
/// <remarks>Over a link's life the output is one continuous CFB stream: <c>flush</c> only makes the
/// output catch up with the input, so the peer deciphers frames flushed one by one as one stream.
/// Whole blocks go on as the register array itself; the next link must use or copy them before returning.
/// Disposing disposes the cipher, then the sink.</remarks>
public sealed class Encrypt : CfbLink
{
    // From this many whole blocks in one call, the platform's own CFB runs them in one go.
    private const int BulkBlocks = 8;
    private const int BulkChunk = 64 * B;

    private readonly Codec _sink;
    private readonly ICryptoTransform _cipher;
    private readonly byte[] _iv;
    // Keystream scratch: E(register) before it is mixed with the plaintext.
    private readonly byte[] _out = new byte[B];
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

    public override void flush()
    {
        if (Count > 0)
        {
            _bulkInStep = false;
            _cipher.TransformBlock(_iv, 0, B, _iv, 0);
            for (int i = 0; i < Count; i++)
            {
                _iv[i] ^= In[i];
                _sink.update(_iv[i]);
            }
            Count -= B;
        }
        _sink.flush();
    }

    public override void Dispose()
    {
        _cipher.Dispose();
        _bulk?.Dispose();
        _aes.Dispose();
        _sink.Dispose();
    }

    private protected override void SpendKeystream(byte c)
    {
        _bulkInStep = false;
        int p = B + Count;
        byte e = (byte)(c ^ _iv[p]);
        _iv[p] = e;
        Count++;
        _sink.update(e);
    }

    private protected override void Block(byte[] src, int so)
    {
        _bulkInStep = false;
        _cipher.TransformBlock(_iv, 0, B, _out, 0);
        CfbKey.Xor(_out, 0, src, so, _iv);
        _sink.update(_iv, 0, B);
    }

    private protected override void Blocks(byte[] data, int off, int blocks)
    {
        if (blocks < BulkBlocks)
        {
            base.Blocks(data, off, blocks);
            return;
        }
        EncryptBulk(data, off, blocks);
    }

    // Same bytes and call shape as Block per block, with one platform call per chunk.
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
