/*
 * Measures the per-frame cost of motion components by running the same headless frame over two
 * populations of equal size. WithMotion picks the population in Setup, and Frame only advances the
 * host. The Idle run carries the cost of dispatching Update, so the difference between the runs is
 * the motion work itself.
 */
using BenchmarkDotNet.Attributes;
using Platform;
using VantorLib.Effects;

namespace Quellar.Benchmarks.Effects;

/// <summary>One headless frame with 1,000 motion components (bouncers, soft bouncers, swingers, rotators) against 1,000 empty updating components.</summary>
[MemoryDiagnoser]
public class MotionBenchmarks
{
    private const int Count = 1000;

    private GameHost _host = null!;

    [Params(false, true)]
    public bool WithMotion { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject("unit" + i);
            if (!WithMotion)
            {
                go.AddComponent<Idle>();
                continue;
            }
            // The remainder deals the kinds out evenly, 250 of each: units 0, 4, 8 bounce, and
            // units 3, 7, 11 rotate.
            switch (i % 4)
            {
                case 0: go.AddComponent<Bouncer>().targetPosY = 1f; break;
                case 1: go.AddComponent<SoftBouncer>(); break;
                case 2: go.AddComponent<Swinger>().targetAngle = new System.Numerics.Vector3(0f, 0f, 30f); break;
                default: go.AddComponent<Rotator>().speed = new System.Numerics.Vector3(0f, 90f, 0f); break;
            }
        }
        // Runs first frames here, so one-time start-up work stays out of the measurement.
        for (var i = 0; i < 60; i++)
            _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();

    public sealed class Idle : MonoBehaviour
    {
        public float ticks;

        protected override void Update() => ticks += Time.deltaTime;
    }
}
