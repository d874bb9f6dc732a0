using BenchmarkDotNet.Attributes;
using morvel.codec;

namespace Quellar.Benchmarks.codec;

/// <summary>
/// <c>QrCode.encode</c> of data filling versions 1, 10 and 40 at levels L and H, against copying the
/// version's module matrix eight times (the baseline: what a mask search that copied the matrix per
/// mask would spend before any penalty is scored).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 6)]
public class QrCodeBenchmarks
{
    [Params(1, 10, 40)]
    public int Version { get; set; }

    [Params(QrCode.ECL_L, QrCode.ECL_H)]
    public int Level { get; set; }

    private byte[] _data = [];
    private bool[] _matrix = [];
    private bool[] _copy = [];

    [GlobalSetup]
    public void Setup()
    {
        // Bytes of the largest count that still fits the version at the level.
        int lo = 1, hi = 3000;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            var qr = QrCode.encode(new byte[mid], Level);
            if (qr is not null && qr.size <= 17 + 4 * Version)
                lo = mid;
            else
                hi = mid - 1;
        }
        _data = new byte[lo];
        for (int i = 0; i < lo; i++)
            _data[i] = (byte)(i * 31 + 7);
        _matrix = QrCode.encode(_data, Level)!.getModules();
        _copy = new bool[_matrix.Length];
    }

    [Benchmark(Baseline = true)]
    public bool CopyMatrixEightTimes()
    {
        for (int i = 0; i < 8; i++)
            _matrix.AsSpan().CopyTo(_copy);
        return _copy[0];
    }

    [Benchmark]
    public QrCode? Encode() => QrCode.encode(_data, Level);
}
