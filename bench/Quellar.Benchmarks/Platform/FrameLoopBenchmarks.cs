using BenchmarkDotNet.Attributes;
using Platform;

namespace Quellar.Benchmarks.Loop;

/// <summary>Cost of one headless frame: empty, and with 1,000 objects each carrying an updating component.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private GameHost _host = null!;

    [Params(0, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        for (var i = 0; i < Objects; i++)
            new GameObject("o" + i).AddComponent<Mover>();
        // Reach steady state: starts done, lists grown.
        for (var i = 0; i < 10; i++)
            _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();

    public sealed class Mover : MonoBehaviour
    {
        private float _t;

        protected override void Update() => _t += Time.deltaTime;
    }
}
