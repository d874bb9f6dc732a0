namespace morvel.codec;

public sealed partial class QrCode
{
    /// <summary>A growing string of bits, packed from the top of each 64-bit word.</summary>
    private sealed class BitStream
    {
        private long[] data = new long[16];
        private int nbits;

        public int Length => nbits;

        /// <summary>Adds the <paramref name="len"/> low bits of <paramref name="value"/>, most significant first.</summary>
        public void Append(long value, int len)
        {
            if (len <= 0)
                return;
            if (nbits + len > data.Length * 64)
                Array.Resize(ref data, data.Length * 2);
            int word = nbits >> 6;
            int used = nbits & 63;
            int free = 64 - used;
            ulong bits = (ulong)value & (len == 64 ? ulong.MaxValue : (1UL << len) - 1);
            if (len <= free)
            {
                data[word] |= (long)(bits << (free - len));
            }
            else
            {
                data[word] |= (long)(bits >> (len - free));
                data[word + 1] |= (long)(bits << (64 - (len - free)));
            }
            nbits += len;
        }

        /// <summary>The bits as ⌈nbits / 8⌉ bytes, most significant bit first, the last byte filled with zeros.</summary>
        public byte[] ToByteArray()
        {
            var bytes = new byte[(nbits + 7) >> 3];
            for (int i = 0; i < bytes.Length; i++)
                bytes[i] = (byte)((ulong)data[i >> 3] >> (56 - ((i & 7) << 3)));
            return bytes;
        }
    }
}
