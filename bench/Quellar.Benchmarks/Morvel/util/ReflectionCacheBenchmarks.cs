using System.Reflection;
using BenchmarkDotNet.Attributes;
using morvel.util;

namespace Quellar.Benchmarks.Morvel.util;

/// <summary>
/// Warm reads, writes and a two-argument call through <c>ReflectionCache</c>, against the platform's
/// <see cref="PropertyInfo.GetValue(object)"/>, <see cref="PropertyInfo.SetValue(object, object)"/> and
/// <see cref="MethodBase.Invoke(object, object[])"/> on members looked up once (the baselines).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 6)]
public class ReflectionCacheBenchmarks
{
    public sealed class Target
    {
        public int Size { get; set; } = 3;
        public int Add(int a, int b) => a + b;
    }

    private readonly Target _target = new();
    private readonly ReflectionCache _cache = new(o => o?.ToString() ?? "");
    private readonly PropertyInfo _size = typeof(Target).GetProperty(nameof(Target.Size))!;
    private readonly MethodInfo _add = typeof(Target).GetMethod(nameof(Target.Add))!;
    private readonly object[] _args = [2, 5];
    private readonly object[] _scriptArgs = [2L, 5L];
    private readonly object _value = 9;
    private ReflectionCache.Invokable _addCallable = null!;

    [GlobalSetup]
    public void Setup() => _addCallable = (ReflectionCache.Invokable)_cache.GetValue(_target, "Add")!;

    [Benchmark(Baseline = true)]
    public object? PropertyInfoGetValue() => _size.GetValue(_target);

    [Benchmark]
    public object? CacheGetValue() => _cache.GetValue(_target, "Size");

    [Benchmark]
    public void PropertyInfoSetValue() => _size.SetValue(_target, _value);

    [Benchmark]
    public void CacheSetValue() => _cache.SetValue(_target, "Size", _value);

    [Benchmark]
    public object? MethodInfoInvoke() => _add.Invoke(_target, _args);

    /// <summary>The script's way: 64-bit integers converted to the int parameters.</summary>
    [Benchmark]
    public object? CacheCallTwoArguments() => _addCallable.Invoke(_scriptArgs);
}
