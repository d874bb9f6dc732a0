/*
 * Times the RFC 2118 encoder and decoder against DeflateStream, with compressible text or random
 * bytes as chosen by Input. Setup packs the data once with each method, giving the two decompress
 * benchmarks their input, and prints packed size over original size, where a value below 1 means
 * the data shrank. The codec benchmarks write to a counting sink, so no output is stored.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using morvel.codec;

namespace Quellar.Benchmarks.codec;

/// <summary>RFC 2118 compress and decompress against DeflateStream at Fastest, on JSON-like text and
/// a 1 MiB random blob. Ratios are printed by the setup.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 6)]
public class RFC2118Benchmarks
{
    [Params("json", "blob")]
    public string Input { get; set; } = "json";

    private byte[] _data = [];
    private byte[] _packed = [];
    private byte[] _deflated = [];

    [GlobalSetup]
    public void Setup()
    {
        _data = Input == "json" ? CodecBenchData.JsonLike(1 << 20, 3) : CodecBenchData.Random(1 << 20, 4);
        var ms = new MemoryStream();
        using (var enc = new RFC2118Encode(new SinkStream(ms)))
        {
            for (int off = 0; off < _data.Length; off += 4096)
                enc.update(_data, off, Math.Min(4096, _data.Length - off));
            // The flush must come before ToArray, so that the copy includes what the encoder still
            // held.
            enc.flush();
            _packed = ms.ToArray();
        }
        _deflated = Deflate(_data);
        Console.WriteLine($"// RATIO {Input}: rfc2118 {(double)_packed.Length / _data.Length:F3}, deflate-fastest {(double)_deflated.Length / _data.Length:F3}");
    }

    private static byte[] Deflate(byte[] data)
    {
        var ms = new MemoryStream();
        // Disposing the DeflateStream writes its final block, so the array is taken only after the
        // using ends; the true argument leaves ms open.
        using (var d = new DeflateStream(ms, CompressionLevel.Fastest, true))
            d.Write(data);
        return ms.ToArray();
    }

    [Benchmark(Baseline = true)]
    public int DeflateCompress() => Deflate(_data).Length;

    [Benchmark]
    public int DeflateDecompress()
    {
        using var d = new DeflateStream(new MemoryStream(_deflated), CompressionMode.Decompress);
        byte[] buf = new byte[65536];
        int n, total = 0;
        // Read may return fewer bytes than asked for, and only 0 marks the end.
        while ((n = d.Read(buf, 0, buf.Length)) > 0)
            total += n;
        return total;
    }

    [Benchmark]
    public long Compress()
    {
        var sink = new CountingSink();
        var enc = new RFC2118Encode(sink);
        for (int off = 0; off < _data.Length; off += 4096)
        {
            enc.update(_data, off, Math.Min(4096, _data.Length - off));
            // Flushes after each 4096-byte slice, 256 times for the blob, whereas Setup flushes
            // once at the end, so this count need not equal _packed.Length.
            enc.flush();
        }
        return sink.Count;
    }

    [Benchmark]
    public long Decompress()
    {
        var sink = new CountingSink();
        var dec = new RFC2118Decode(sink);
        dec.update(_packed, 0, _packed.Length);
        dec.flush();
        return sink.Count;
    }
}
