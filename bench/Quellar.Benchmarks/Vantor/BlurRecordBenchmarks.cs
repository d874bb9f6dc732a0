using BenchmarkDotNet.Attributes;
using Platform.PostProcessing;
using VantorLib;

namespace Quellar.Benchmarks.Vantor;

/// <summary>
/// Recording the background blur's steps (one reduction, two passes) as a camera does every frame it is on:
/// into a fresh context each time (the baseline, every step made anew) against the camera's kept context,
/// whose unchanged steps are taken again.
/// </summary>
[MemoryDiagnoser]
public class BlurRecordBenchmarks
{
    private readonly BlurEffect _effect = new() { settings = new BGBlur() };
    private readonly PostProcessRenderContext _kept = new() { width = 640, height = 1136 };

    [GlobalSetup]
    public void Setup()
    {
        _effect.settings.BlurIterations.Override(2);
        _effect.Render(_kept);
    }

    [Benchmark(Baseline = true)]
    public int Fresh()
    {
        var context = new PostProcessRenderContext { width = 640, height = 1136 };
        _effect.Render(context);
        return context.command.commands.Count;
    }

    [Benchmark]
    public int Kept()
    {
        _kept.command.Clear();
        _effect.Render(_kept);
        return _kept.command.commands.Count;
    }
}
