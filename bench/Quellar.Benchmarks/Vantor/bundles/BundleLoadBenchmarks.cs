/*
 * Times a burst of asset bundle loads through a real manager and pack file. Setup writes the
 * bundle files and a matching manifest once, packs the tree and installs the pack as the source
 * behind TestHooks. Before an iteration, NewManager replaces the host and manager and zeroes the
 * counter. Burst then queues its requests and runs frames until the shared handler has been called
 * once per request.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Platform;
using VantorLib;
using VantorLib.ABX;
using VantorLib.KPF;

namespace Quellar.Benchmarks.Bundles;

/// <summary>
/// A burst of 500 bundle requests in one frame, each bundle depending on three of 50 shared ones,
/// read from a pack: time from the first request to the last handler, and what it allocates.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBenchmarks
{
    private const int Bundles = 500;
    private const int Shared = 50;
    private const int FanOut = 3;

    private string _dir = "";
    private FileStream _packStream = null!;
    private KPFFileSystem _pack = null!;
    private byte[] _manifest = [];
    private GameHost _host = null!;
    private AssetBundleXManager _manager = null!;
    private int _done;
    private Action<AssetBundleX?> _handler = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        _dir = Directory.CreateTempSubdirectory("bundlebench").FullName;
        var folder = Path.Combine(_dir, "tree", "AssetBundles");
        Directory.CreateDirectory(folder);
        var json = new StringBuilder("{\"datas\":[");
        for (var i = 0; i < Shared + Bundles; i++)
        {
            var path = i < Shared ? "shared/s" + i : "main/m" + i;
            var name = BundleNames.FileNameOfAsset(path);
            var payload = new byte[512 + i % 1024];
            payload.AsSpan().Fill((byte)i);
            File.WriteAllBytes(Path.Combine(folder, name), new AssetBundleWriter().Add(path + ".bytes", payload).ToArray());
            // The three dependencies are neighbours that wrap round: bundle 50 gets s0, s1 and s2,
            // and bundle 57 gets s49, s0 and s1. The query is lazy and captures the loop variable,
            // so it has to be enumerated within this pass, as string.Join does below.
            var deps = i < Shared ? [] : Enumerable.Range(0, FanOut).Select(k => "\"" + BundleNames.FileNameOfAsset("shared/s" + (i * 7 + k) % Shared) + "\"");
            if (i > 0)
                json.Append(',');
            json.Append("{\"debugName\":\"").Append(path).Append("\",\"bundleName\":\"").Append(name)
                .Append("\",\"hash\":\"\",\"compositeType\":1,\"dependencies\":[").Append(string.Join(",", deps)).Append("]}");
        }
        json.Append("]}");
        _manifest = Encoding.UTF8.GetBytes("ABDJ" + json);
        new KPFFileBuilder().BuildKPFFromDirectory(_dir, "data", Path.Combine(_dir, "tree"));
        _packStream = File.OpenRead(Path.Combine(_dir, "data.kpf"));
        _pack = new KPFFile(_packStream).GetFileSystem();
        TestHooks.Packs = new PackSource(_pack);
        // Counts a call whatever its argument, null included. One stored delegate keeps the burst
        // from allocating one per request.
        _handler = _ => _done++;
    }

    /// <summary>
    /// Burst relies on this running before it: with _done still at 500 its wait loop would end at
    /// once, without a frame.
    /// </summary>
    [IterationSetup]
    public void NewManager()
    {
        _host?.Dispose();
        _host = GameHost.CreateHeadless();
        AssetBundleXConfig.CHECK_UNUSED_REPEATRATE = 1e6f;
        _manager = new GameObject("AssetRoot").AddComponent<AssetBundleXManager>();
        _manager.Init(new MemoryStream(_manifest), null);
        _done = 0;
    }

    [Benchmark]
    public int Burst()
    {
        for (var i = Shared; i < Shared + Bundles; i++)
            _manager.Load("main/m" + i, i % 5, _handler);
        // Handlers that already ran during the Load calls count too, so this may need fewer frames
        // or none.
        while (_done < Bundles)
            _host.RunFrame();
        return _done;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Goes from user to resource: host, hook, pack, then the stream under the pack. The
        // directory comes last, because an open file in it can block deletion.
        _host?.Dispose();
        TestHooks.Reset();
        _pack.Dispose();
        _packStream.Dispose();
        Directory.Delete(_dir, true);
    }

    private sealed class PackSource(KPFFileSystem fs) : IBundlePackSource
    {
        public bool isVaild => true;

        /// <summary>
        /// Returns null for a path the pack does not have. ReadExactly repeats short reads and
        /// throws if the stream ends before its stated length.
        /// </summary>
        public byte[]? TryReadAll(string path)
        {
            using var s = fs.TryOpenReadFile(path);
            if (s is null)
                return null;
            var bytes = new byte[s.Length];
            s.ReadExactly(bytes);
            return bytes;
        }
    }
}
