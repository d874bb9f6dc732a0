namespace morvel.codec;

/// <summary>
/// The block gathering shared by the CFB links: bytes are collected into 16-byte blocks, runs of
/// whole blocks go on in one call, and after a <c>flush</c> inside a block the unspent keystream
/// is used byte by byte first.
/// </summary>
public abstract class CfbLink : Codec
{
    protected const int B = CfbKey.BlockSize;

    /// <summary>Plaintext (or ciphertext) of the block being gathered.</summary>
    private protected readonly byte[] In = new byte[B];

    /// <summary>0..15: bytes gathered in <see cref="In"/>; below 0: the last −count register bytes are unspent keystream.</summary>
    private protected int Count;

    private protected CfbLink()
    {
    }

    public void update(byte c)
    {
        if (Count < 0)
        {
            SpendKeystream(c);
            return;
        }
        In[Count++] = c;
        if (Count == B)
        {
            Count = 0;
            Block(In, 0);
        }
    }

    public void update(byte[] data, int off, int len)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        int end = off + len;
        while (Count < 0 && off < end)
            SpendKeystream(data[off++]);
        if (Count < 0)
            return;
        if (Count > 0)
        {
            int take = Math.Min(B - Count, end - off);
            Buffer.BlockCopy(data, off, In, Count, take);
            Count += take;
            off += take;
            if (Count < B)
                return;
            Count = 0;
            Block(In, 0);
        }
        int blocks = (end - off) / B;
        if (blocks > 0)
            Blocks(data, off, blocks);
        off += blocks * B;
        Buffer.BlockCopy(data, off, In, 0, end - off);
        Count = end - off;
    }

    public abstract void flush();

    public abstract void Dispose();

    /// <summary>Processes one byte against the keystream left over from a flush inside a block.</summary>
    private protected abstract void SpendKeystream(byte c);

    /// <summary>Processes one whole block of <paramref name="src"/> at <paramref name="so"/> and passes it on.</summary>
    private protected abstract void Block(byte[] src, int so);

    /// <summary>Processes <paramref name="blocks"/> whole blocks; the default takes them one at a time.</summary>
    private protected virtual void Blocks(byte[] data, int off, int blocks)
    {
        for (int j = 0; j < blocks; j++)
            Block(data, off + j * B);
    }
}
