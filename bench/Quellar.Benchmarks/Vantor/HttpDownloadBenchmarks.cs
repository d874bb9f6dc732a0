/*
 * Times fetching one file from a local HTTP server and writing it to disk, by two routes. Setup
 * creates a temporary folder holding the served file, starts the server on it and points the
 * headless host's data paths into the same folder. Both benchmarks request the same URL and return
 * the number of bytes they obtained. Cleanup disposes the clients and server before deleting the
 * folder they use.
 */
using BenchmarkDotNet.Attributes;
using morvel.peer;
using Platform;

namespace Quellar.Benchmarks.Vantor;

/// <summary>A 16 MiB download over loopback: the downloader's flushed 1 KiB chunks against a plain
/// HttpClient stream copied into a FileStream.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 6)]
public class HttpDownloadBenchmarks
{
    private const int Size = 16 * 1024 * 1024;

    private string _root = "";
    private HttpPeer _server = null!;
    private GameHost _host = null!;
    private HttpClient _http = null!;
    private string _url = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("bench-download").FullName;
        var www = Directory.CreateDirectory(Path.Combine(_root, "www")).FullName;
        var data = new byte[Size];
        // The fixed seed gives the same payload in every run.
        new Random(16).NextBytes(data);
        File.WriteAllBytes(Path.Combine(www, "big.bin"), data);
        _server = new HttpPeer(www);
        _server.start();
        _url = _server.url("/big.bin");
        _host = GameHost.CreateHeadless(new GameHostOptions
        {
            Paths = new ApplicationPaths
            {
                PersistentDataPath = Path.Combine(_root, "data"),
                StreamingAssetsPath = Path.Combine(_root, "streaming"),
                DataPath = Path.Combine(_root, "game.apk"),
            },
        });
        // Must exist before the downloader benchmark runs, because File.Delete throws when the
        // directory is missing, though not when only the file is.
        Directory.CreateDirectory(Path.Combine(_root, "data"));
        _http = new HttpClient();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _host.Dispose();
        _server.Dispose();
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true)]
    public long HttpClientToFileStream()
    {
        // FileMode.Create truncates the previous copy, so every operation writes the whole file
        // again. The using block closes the file before its length is read.
        var path = Path.Combine(_root, "plain.bin");
        using (var body = _http.GetStreamAsync(_url).GetAwaiter().GetResult())
        using (var file = new FileStream(path, FileMode.Create, FileAccess.Write))
            body.CopyTo(file);
        return new FileInfo(path).Length;
    }

    [Benchmark]
    public long HttpDownloader()
    {
        // Removes the previous operation's result, so each download starts without a finished file
        // in place.
        File.Delete(Path.Combine(_root, "data", "big.bin"));
        var downloader = new global::HttpDownloader();
        downloader.Download(_url, "big.part", "big.bin");
        // A timeout or an unfinished download aborts the benchmark, so a partial transfer is never
        // reported as a timing.
        if (!downloader.WaitForThread(TimeSpan.FromMinutes(1)) || !downloader.isDone)
            throw new InvalidOperationException("the download did not complete");
        return downloader.downloadedSize;
    }
}
