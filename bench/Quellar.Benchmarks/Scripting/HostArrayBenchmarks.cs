/*
 * Measures how fast Lua code walks a host array compared with a Lua table. Setup publishes three
 * arrays to one Lua state, then runs a chunk that copies each into a 1-based table and defines six
 * global loop functions. Those functions are fetched by name once and kept as typed delegates, so
 * a benchmark is a single host-to-Lua call whose cost is spread over the N reads inside the loop.
 * Setup has to finish before any delegate is invoked, and the delegates depend on the Lua state
 * until Cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Scripting;

namespace Quellar.Benchmarks.Scripting;

/// <summary>
/// A Lua loop reading every element of a host array (int[], string[], host objects) with 0-based indices, against
/// the same loop over a Lua table holding the same values. Each benchmark reads <see cref="N"/> elements.
/// </summary>
[MemoryDiagnoser]
public class HostArrayBenchmarks
{
    /// <summary>
    /// Serves as both the array length and OperationsPerInvoke; the Lua loops take their bound from
    /// #ints, so the reported per-element time holds only while the two agree.
    /// </summary>
    private const int N = 1000;

    private LuaState _lua = null!;
    private Func<long> _hostInts = null!;
    private Func<long> _tableInts = null!;
    private Func<long> _hostStrings = null!;
    private Func<long> _tableStrings = null!;
    private Func<long> _hostObjects = null!;
    private Func<long> _tableObjects = null!;

    [GlobalSetup]
    public void Setup()
    {
        _lua = new LuaState();
        _lua.SetGlobal("ints", Enumerable.Range(0, N).ToArray());
        _lua.SetGlobal("strings", Enumerable.Range(0, N).Select(i => "assets/ui/atlas/file_" + i.ToString("D6") + ".png").ToArray());
        _lua.SetGlobal("objects", Enumerable.Range(0, N).Select(i => new Item(i)).ToArray());
        // The locals are captured as upvalues, so the loops skip a global lookup on each pass.
        // Every loop returns a value that depends on its reads: 499500 for the ints, 31000 for the
        // strings (1000 of 31 characters) and 1000 for the objects.
        _lua.DoString("""
            local ints, strings, objects = ints, strings, objects
            local n = #ints
            local tints, tstrings, tobjects = {}, {}, {}
            for i = 0, n - 1 do tints[i + 1] = ints[i] tstrings[i + 1] = strings[i] tobjects[i + 1] = objects[i] end
            function hostInts() local s = 0 for i = 0, n - 1 do s = s + ints[i] end return s end
            function tableInts() local s = 0 for i = 1, n do s = s + tints[i] end return s end
            function hostStrings() local s = 0 for i = 0, n - 1 do s = s + #strings[i] end return s end
            function tableStrings() local s = 0 for i = 1, n do s = s + #tstrings[i] end return s end
            function hostObjects() local s = 0 for i = 0, n - 1 do if objects[i] then s = s + 1 end end return s end
            function tableObjects() local s = 0 for i = 1, n do if tobjects[i] then s = s + 1 end end return s end
            """);
        _hostInts = Fn("hostInts");
        _tableInts = Fn("tableInts");
        _hostStrings = Fn("hostStrings");
        _tableStrings = Fn("tableStrings");
        _hostObjects = Fn("hostObjects");
        _tableObjects = Fn("tableObjects");
    }

    private Func<long> Fn(string name) => _lua.GetGlobal<global::Scripting.LuaFunction>(name)!.ToDelegate<Func<long>>();

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    [Benchmark(OperationsPerInvoke = N)]
    public long IntArray_Host() => _hostInts();

    /// <summary>
    /// The only baseline in the class, so string and object ratios are also relative to this
    /// integer table loop.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N, Baseline = true)]
    public long IntArray_LuaTable() => _tableInts();

    [Benchmark(OperationsPerInvoke = N)]
    public long StringArray_Host() => _hostStrings();

    [Benchmark(OperationsPerInvoke = N)]
    public long StringArray_LuaTable() => _tableStrings();

    [Benchmark(OperationsPerInvoke = N)]
    public long ObjectArray_Host() => _hostObjects();

    [Benchmark(OperationsPerInvoke = N)]
    public long ObjectArray_LuaTable() => _tableObjects();

    /// <summary>A host object held in an array.</summary>
    public sealed class Item(int id)
    {
        public int Id { get; } = id;
    }
}
