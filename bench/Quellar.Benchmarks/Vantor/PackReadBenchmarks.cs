/*
 * Builds two packs and a ZIP archive in a temporary directory, then measures reading and lookup on
 * them. Setup writes a tree of 3,020 files, packs it both ways and opens both results, then does
 * the same with a flat directory for the lookup pack. ReadPack and ReadZip walk the same path list
 * in the same order and drain each stream through one shared buffer, so they differ only in how a
 * file is found and decoded. The streams opened in Setup stay open across the runs until Cleanup.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using VantorLib.KPF;

namespace Quellar.Benchmarks;

/// <summary>
/// Reading every file of a pack of a few thousand files against a ZIP archive of the same tree
/// (deflated), and path lookups in a flat list of 10,000 entries.
/// </summary>
[MemoryDiagnoser]
public class PackReadBenchmarks
{
    private const int SmallFiles = 3000;
    private const int LargeFiles = 20;
    private const int FlatEntries = 10_000;

    /// <summary>
    /// Shared by all reads and overwritten by each, so the benchmarks must not run in parallel. A
    /// large file of 200,000 bytes or more needs at least three reads to drain.
    /// </summary>
    private readonly byte[] _buffer = new byte[81920];
    private string _dir = "";
    private FileStream _packStream = null!;
    private KPFFileSystem _pack = null!;
    private FileStream _zipStream = null!;
    private ZipArchive _zip = null!;
    private string[] _paths = [];
    private FileStream _flatStream = null!;
    private KPFFileSystem _flat = null!;
    private string[] _flatPaths = [];

    [GlobalSetup]
    public void Setup()
    {
        Platform.EngineLog.ConsoleEnabled = false;
        _dir = Directory.CreateTempSubdirectory("packbench").FullName;
        var tree = Path.Combine(_dir, "tree");
        var random = new Random(7);
        var paths = new List<string>();
        for (var i = 0; i < SmallFiles + LargeFiles; i++)
        {
            // 17 and 5 share no factor, so the files spread over 85 directories; the number in the
            // name keeps each path unique. File 20 becomes d3/s0/f20.bytes.
            var rel = $"d{i % 17}/s{i % 5}/f{i}.bytes";
            var size = i < SmallFiles ? random.Next(100, 4000) : random.Next(200_000, 600_000);
            var content = new byte[size];
            // Half random, half repetitive, so deflate has something to do.
            random.NextBytes(content.AsSpan(0, size / 2));
            content.AsSpan(size / 2).Fill((byte)(i % 251));
            var full = Path.Combine(tree, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, content);
            paths.Add(rel);
        }
        _paths = paths.ToArray();
        new KPFFileBuilder().BuildKPFFromDirectory(_dir, "tree", tree);
        ZipFile.CreateFromDirectory(tree, Path.Combine(_dir, "tree.zip"), CompressionLevel.Optimal, includeBaseDirectory: false);

        _packStream = File.OpenRead(Path.Combine(_dir, "tree.kpf"));
        _pack = new KPFFile(_packStream).GetFileSystem();
        _zipStream = File.OpenRead(Path.Combine(_dir, "tree.zip"));
        _zip = new ZipArchive(_zipStream, ZipArchiveMode.Read);

        var flat = Path.Combine(_dir, "flat");
        Directory.CreateDirectory(flat);
        var flatPaths = new List<string>();
        for (var i = 0; i < FlatEntries; i++)
        {
            // An int times a uint is computed as a long, so the second part is not cut to 32 bits
            // and names differ in length: 1 gives 000000019e3779b1.ab, 2 gives
            // 0000000213c6ef362.ab.
            var name = $"{i:x8}{i * 2654435761u:x8}.ab";
            File.WriteAllBytes(Path.Combine(flat, name), [(byte)i]);
            // Odd entries are looked up in upper case although the file on disk is lower case, so
            // half of the lookups depend on how GetEntry treats case.
            flatPaths.Add("/AssetBundles/" + (i % 2 == 0 ? name : name.ToUpperInvariant()));
        }
        File.WriteAllBytes(Path.Combine(flat, "AssetBundles"), []);
        _flatPaths = flatPaths.ToArray();
        new KPFFileBuilder().BuildKPFFromDirectory(_dir, "flat", flat);
        _flatStream = File.OpenRead(Path.Combine(_dir, "flat.kpf"));
        _flat = new KPFFile(_flatStream).GetFileSystem();
        // Fill the list caches so the measured runs see steady state.
        ReadPack();
        FlatLookups();
    }

    /// <summary>
    /// Readers go before the streams they read from, and the directory goes last, because Windows
    /// refuses to delete a file that is still open.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _pack.Dispose();
        _packStream.Dispose();
        _zip.Dispose();
        _zipStream.Dispose();
        _flat.Dispose();
        _flatStream.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long ReadPack()
    {
        long total = 0;
        foreach (var path in _paths)
        {
            using var s = _pack.OpenReadFile(path);
            total += Drain(s);
        }
        return total;
    }

    [Benchmark]
    public long ReadZip()
    {
        long total = 0;
        foreach (var path in _paths)
        {
            using var s = _zip.GetEntry(path)!.Open();
            total += Drain(s);
        }
        return total;
    }

    /// <summary>
    /// Reported per lookup, while the two reading benchmarks report a whole pass over the tree.
    /// </summary>
    [Benchmark(OperationsPerInvoke = FlatEntries)]
    public int FlatLookups()
    {
        var found = 0;
        foreach (var path in _flatPaths)
        {
            if (_flat.GetEntry(path) is not null)
                found++;
        }
        return found;
    }

    /// <summary>
    /// Reads until Read returns 0, since a stream may return fewer bytes than asked for before its
    /// end. The summed length is returned so the work has a used result.
    /// </summary>
    private long Drain(Stream s)
    {
        long total = 0;
        int n;
        while ((n = s.Read(_buffer, 0, _buffer.Length)) > 0)
            total += n;
        return total;
    }
}
