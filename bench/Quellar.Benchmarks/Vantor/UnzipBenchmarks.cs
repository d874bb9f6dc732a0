/*
 * Writes one ZIP archive of small text files in a temporary directory and times two ways of
 * unpacking it, each into its own subdirectory.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using VantorLib;

namespace Quellar.Benchmarks.Vantor;

/// <summary>Unpacking an archive of 1,000 small files: the checked unpacking against ZipFile.ExtractToDirectory.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 6)]
public class UnzipBenchmarks
{
    private const int Files = 1000;

    private string _root = "";
    private string _archive = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("bench-unzip").FullName;
        _archive = Path.Combine(_root, "a.zip");
        var random = new Random(1000);
        // Disposed when Setup returns, which writes the archive's directory; until then it cannot
        // be read. Create mode allows one open entry at a time, so each stream closes within its
        // loop pass.
        using var archive = ZipFile.Open(_archive, ZipArchiveMode.Create);
        for (var i = 0; i < Files; i++)
        {
            using var stream = archive.CreateEntry("d" + i % 10 + "/f" + i + ".txt").Open();
            var text = new byte[random.Next(200, 4000)];
            // Only the letters a to h occur, so the content compresses well.
            for (var j = 0; j < text.Length; j++)
                text[j] = (byte)('a' + random.Next(8));
            stream.Write(text);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);

    /// <summary>
    /// Overwriting is needed because the target already holds the files from the second call on.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void ExtractToDirectory() => ZipFile.ExtractToDirectory(_archive, Path.Combine(_root, "plain"), true);

    [Benchmark]
    public void ZipHelperUnzip() => ZipHelper.Unzip(_archive, Path.Combine(_root, "checked"), null);
}
