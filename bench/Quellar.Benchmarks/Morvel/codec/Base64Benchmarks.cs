/*
 * Times Base64 encoding and decoding of the same random data through the platform's converter, the
 * codec's one-shot transform, and the codec fed 64 KiB at a time into a counting sink. Setup
 * prepares the encoded text once, as a string for Convert and as ASCII bytes for the codec.
 */
using BenchmarkDotNet.Attributes;
using morvel.codec;

namespace Quellar.Benchmarks.codec;

/// <summary>Base64 of 1 MiB: one-shot and streaming against System.Convert.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 6)]
public class Base64Benchmarks
{
    private const int Size = 1 << 20;
    private byte[] _data = [];
    private byte[] _text = [];
    private string _textString = "";

    [GlobalSetup]
    public void Setup()
    {
        _data = CodecBenchData.Random(Size, 1);
        _textString = Convert.ToBase64String(_data);
        _text = System.Text.Encoding.ASCII.GetBytes(_textString);
    }

    [Benchmark(Baseline = true)]
    public string ConvertEncode() => Convert.ToBase64String(_data);

    [Benchmark]
    public byte[] EncodeTransform() => Base64Encode.transform(_data);

    [Benchmark]
    public long EncodeStreaming64K()
    {
        var sink = new CountingSink();
        var enc = new Base64Encode(sink);
        // Size is exactly 16 slices, so no short last one. 65536 leaves remainder 1 when divided
        // by 3, so three-byte groups straddle the slices.
        for (int off = 0; off < Size; off += 65536)
            enc.update(_data, off, 65536);
        enc.flush();
        return sink.Count;
    }

    [Benchmark]
    public byte[] ConvertDecode() => Convert.FromBase64String(_textString);

    [Benchmark]
    public byte[] DecodeTransform() => Base64Decode.transform(_text);

    [Benchmark]
    public long DecodeStreaming64K()
    {
        var sink = new CountingSink();
        var dec = new Base64Decode(sink);
        // The text has 1398104 bytes: 21 full slices and a last one of 21848, hence the Math.Min.
        for (int off = 0; off < _text.Length; off += 65536)
            dec.update(_text, off, Math.Min(65536, _text.Length - off));
        dec.flush();
        return sink.Count;
    }
}
