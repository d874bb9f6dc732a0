using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using morvel.util;

namespace Quellar.Benchmarks.Morvel;

/// <summary>
/// Enqueue throughput of the network framework's main-thread queue from four producer threads, against a
/// <see cref="ConcurrentQueue{T}"/>; results are per enqueued action.
/// </summary>
[Config(typeof(OneInvocationPerIteration))]
[MemoryDiagnoser]
public class UiThreadEnqueueBenchmarks
{
    private const int Producers = 4;
    private const int PerProducer = 250_000;

    private static readonly Action s_noop = static () => { };

    private readonly ConcurrentQueue<Action> _concurrent = new();
    private readonly ParallelOptions _parallel = new() { MaxDegreeOfParallelism = Producers };

    // Emptied between iterations so every iteration starts from the same queue length.
    [IterationCleanup]
    public void Drain()
    {
        Utils.uiThreadSchedule();
        _concurrent.Clear();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Producers * PerProducer)]
    public void ConcurrentQueue_4_producers() =>
        Parallel.For(0, Producers, _parallel, _ =>
        {
            for (var i = 0; i < PerProducer; i++)
                _concurrent.Enqueue(s_noop);
        });

    [Benchmark(OperationsPerInvoke = Producers * PerProducer)]
    public void runOnUiThread_4_producers() =>
        Parallel.For(0, Producers, _parallel, static _ =>
        {
            for (var i = 0; i < PerProducer; i++)
                Utils.runOnUiThread(s_noop);
        });

    private sealed class OneInvocationPerIteration : ManualConfig
    {
        public OneInvocationPerIteration() =>
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithIterationCount(30));
    }
}
