/*
 * Times the codec's Encrypt and Decrypt links against the platform's AES in CFB mode, all over the
 * same random megabyte. The codec benchmarks build a new link per call and pass it to Run, which
 * feeds it in pieces, while the platform calls share one Aes object made in Setup and disposed in
 * Cleanup.
 */
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using morvel.codec;

namespace Quellar.Benchmarks.codec;

/// <summary>The CFB stream cipher over 1 MiB, in 64 KiB slices and in 100-byte frames each flushed,
/// against the platform's one-shot AES-CFB128 on the same bytes.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 6)]
public class CipherBenchmarks
{
    private const int Size = 1 << 20;
    private static readonly byte[] s_key = "session key"u8.ToArray();
    private byte[] _data = [];
    private byte[] _k = [];
    private Aes _aes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = CodecBenchData.Random(Size, 2);
        // MD5 yields 16 bytes, the size of an AES-128 key and of the IV; the platform calls use
        // these bytes as both.
        _k = System.Security.Cryptography.MD5.HashData(s_key);
        _aes = Aes.Create();
        _aes.Key = _k;
    }

    [GlobalCleanup]
    public void Cleanup() => _aes.Dispose();

    [Benchmark(Baseline = true)]
    public byte[] AesEncryptCfb() => _aes.EncryptCfb(_data, _k, PaddingMode.None, 128);

    [Benchmark]
    public byte[] AesDecryptCfb() => _aes.DecryptCfb(_data, _k, PaddingMode.None, 128);

    [Benchmark]
    public long Encrypt64K() => Run(new Encrypt(new CountingSink(), s_key), 65536, false);

    [Benchmark]
    public long Decrypt64K() => Run(new Decrypt(new CountingSink(), s_key), 65536, false);

    [Benchmark]
    public long EncryptFrames100() => Run(new Encrypt(new CountingSink(), s_key), 100, true);

    [Benchmark]
    public long DecryptFrames100() => Run(new Decrypt(new CountingSink(), s_key), 100, true);

    private long Run(Codec c, int piece, bool flushEach)
    {
        // With pieces of 100 the loop makes 10485 full frames and one of 76 bytes. Run disposes
        // the codec, so callers must not reuse it.
        for (int off = 0; off < Size; off += piece)
        {
            c.update(_data, off, Math.Min(piece, Size - off));
            if (flushEach)
                c.flush();
        }
        c.flush();
        c.Dispose();
        return Size;
    }
}
