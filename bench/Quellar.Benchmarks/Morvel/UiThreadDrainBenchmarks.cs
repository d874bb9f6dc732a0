using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using morvel.util;

namespace Quellar.Benchmarks.Morvel;

/// <summary>
/// One frame's batch on the network framework's main-thread queue: 1,000 actions queued, then drained,
/// against a <see cref="ConcurrentQueue{T}"/> drained the same way (only what was queued when the drain began).
/// </summary>
[MemoryDiagnoser]
public class UiThreadDrainBenchmarks
{
    private const int Batch = 1_000;

    private static readonly Action s_noop = static () => { };

    private readonly ConcurrentQueue<Action> _concurrent = new();

    [Benchmark(Baseline = true)]
    public void ConcurrentQueue_batch_of_1000()
    {
        for (var i = 0; i < Batch; i++)
            _concurrent.Enqueue(s_noop);
        for (var n = _concurrent.Count; n > 0 && _concurrent.TryDequeue(out var action); n--)
            action();
    }

    [Benchmark]
    public void uiThreadSchedule_batch_of_1000()
    {
        for (var i = 0; i < Batch; i++)
            Utils.runOnUiThread(s_noop);
        Utils.uiThreadSchedule();
    }
}
