/*
 * Compares the cost of crossing between Lua and the host through three routes, each with its own
 * Lua state. Setup loads equivalent loop functions into every state and resolves them once, as
 * function objects, a delegate or registry references, so name lookup stays out of the
 * measurements. When Lua calls the host, one host call starts a loop of N crossings inside Lua;
 * when the host calls Lua, the loop runs in C# and crosses N times. The raw route handles the Lua
 * stack by hand and must leave it balanced after each call.
 */
using BenchmarkDotNet.Attributes;
using KeraLua;
using Scripting;

namespace Quellar.Benchmarks.Scripting;

/// <summary>
/// Lua calling a host instance method with two arguments, Lua reading a host property, and the host calling a
/// Lua function: through the binding layer, through a raw KeraLua C function, and through NLua.
/// Each benchmark runs <see cref="N"/> calls.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    /// <summary>
    /// Passed to the Lua loops as their count and also given as OperationsPerInvoke; both uses must
    /// stay equal for the per-call figures to be right.
    /// </summary>
    private const int N = 1000;

    private LuaState _binding = null!;
    private global::Scripting.LuaFunction _bindingCall = null!;
    private global::Scripting.LuaFunction _bindingProp = null!;
    private global::Scripting.LuaFunction _bindingMiss = null!;
    private global::Scripting.LuaFunction _bindingKey = null!;
    private Func<long, long, long> _bindingAdd = null!;

    private Lua _raw = null!;
    /// <summary>
    /// Registry references returned by RefGlobal; they are valid only in the _raw state.
    /// </summary>
    private int _rawCallRef;
    private int _rawPropRef;
    private int _rawAddRef;
    /// <summary>
    /// Held in static fields because Lua stores only a native function pointer, which does not keep
    /// the delegate alive; if the delegate were collected, a later call from Lua would crash.
    /// </summary>
    private static readonly KeraLua.LuaFunction s_rawAdd = RawAdd;
    private static readonly KeraLua.LuaFunction s_rawValue = RawValue;

    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nluaCall = null!;
    private NLua.LuaFunction _nluaProp = null!;
    private NLua.LuaFunction _nluaAdd = null!;

    /// <summary>
    /// Run unchanged by both the binding and NLua, so the two execute the same Lua code. The object
    /// o is captured as a local, while d stays a global that is looked up on each pass; only the
    /// binding state sets d, and only its keyLoop is called. With n = 1000, callLoop ends on 1000 +
    /// 2 and returns 1002.
    /// </summary>
    private const string Loops = """
        local o = o
        function callLoop(n) local s = 0 for i = 1, n do s = o:Add(i, 2) end return s end
        function propLoop(n) local s = 0 for i = 1, n do s = o.Value end return s end
        function missLoop(n) local s for i = 1, n do s = o.Missing end return s end
        function keyLoop(n) local s = 0 for i = 1, n do s = d.gold end return s end
        function add(a, b) return a + b end
        """;

    [GlobalSetup]
    public void Setup()
    {
        // The globals must be set before the script runs, because its first line copies o into a
        // local at that moment.
        _binding = new LuaState();
        _binding.SetGlobal("o", new Counter());
        _binding.SetGlobal("d", new Dictionary<string, int> { ["gold"] = 7 });
        _binding.DoString(Loops);
        _bindingMiss = _binding.GetGlobal<global::Scripting.LuaFunction>("missLoop")!;
        _bindingKey = _binding.GetGlobal<global::Scripting.LuaFunction>("keyLoop")!;
        _bindingCall = _binding.GetGlobal<global::Scripting.LuaFunction>("callLoop")!;
        _bindingProp = _binding.GetGlobal<global::Scripting.LuaFunction>("propLoop")!;
        _bindingAdd = _binding.GetGlobal<global::Scripting.LuaFunction>("add")!.ToDelegate<Func<long, long, long>>();

        _raw = new Lua();
        // Pushes an 8-byte userdata that SetGlobal then pops. It only stands in the receiver's
        // place as an argument; neither C function reads its contents.
        _raw.NewUserData(8);
        _raw.SetGlobal("o");
        _raw.PushCFunction(s_rawAdd);
        _raw.SetGlobal("f");
        _raw.PushCFunction(s_rawValue);
        _raw.SetGlobal("g");
        // Same loops as the shared script, but the method and property become plain function calls
        // on f and g, with o passed as the first argument.
        _raw.DoString("""
            local o, f, g = o, f, g
            function callLoop(n) local s = 0 for i = 1, n do s = f(o, i, 2) end return s end
            function propLoop(n) local s = 0 for i = 1, n do s = g(o) end return s end
            function add(a, b) return a + b end
            """);
        _rawCallRef = RefGlobal("callLoop");
        _rawPropRef = RefGlobal("propLoop");
        _rawAddRef = RefGlobal("add");

        _nlua = new NLua.Lua();
        _nlua["o"] = new Counter();
        _nlua.DoString(Loops);
        _nluaCall = _nlua.GetFunction("callLoop");
        _nluaProp = _nlua.GetFunction("propLoop");
        _nluaAdd = _nlua.GetFunction("add");
    }

    /// <summary>
    /// Pushes the global function, then Ref pops it and stores it in the registry, leaving the
    /// stack as it was. The returned integer lets later calls fetch the function without a lookup
    /// by name.
    /// </summary>
    private int RefGlobal(string name)
    {
        _raw.GetGlobal(name);
        return _raw.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _binding.Dispose();
        _raw.Dispose();
        _nlua.Dispose();
    }

    /// <summary>
    /// Argument 1 is the userdata, so the two numbers sit at stack positions 2 and 3. The return
    /// value tells Lua how many of the pushed values are results.
    /// </summary>
    private static int RawAdd(IntPtr state)
    {
        var l = Lua.FromIntPtr(state);
        l.PushInteger(l.ToInteger(2) + l.ToInteger(3));
        return 1;
    }

    private static int RawValue(IntPtr state)
    {
        var l = Lua.FromIntPtr(state);
        l.PushInteger(42);
        return 1;
    }

    /// <summary>
    /// Pushes the function and then its argument; PCall(1, 1, 0) consumes both and leaves one
    /// result at the top. The result is read before Pop removes it, so the stack does not grow from
    /// one invocation to the next.
    /// </summary>
    private long RawLoop(int reference)
    {
        _raw.RawGetInteger(LuaRegistry.Index, reference);
        _raw.PushInteger(N);
        _raw.PCall(1, 1, 0);
        var r = _raw.ToInteger(-1);
        _raw.Pop(1);
        return r;
    }

    /// <summary>
    /// Call returns the Lua results as an array; the loop functions return one value, at index 0.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N)]
    public object LuaCallsMethod_Binding() => _bindingCall.Call(N)[0]!;

    [Benchmark(OperationsPerInvoke = N)]
    public long LuaCallsMethod_RawKeraLua() => RawLoop(_rawCallRef);

    [Benchmark(OperationsPerInvoke = N)]
    public object LuaCallsMethod_NLua() => _nluaCall.Call(N)[0];

    [Benchmark(OperationsPerInvoke = N)]
    public object LuaReadsProperty_Binding() => _bindingProp.Call(N)[0]!;

    /// <summary>A name the type does not have: nil, remembered after the first read.</summary>
    [Benchmark(OperationsPerInvoke = N)]
    public object? LuaReadsUnknownName_Binding() => _bindingMiss.Call(N)[0];

    /// <summary>A text key through a string-keyed indexer.</summary>
    [Benchmark(OperationsPerInvoke = N)]
    public object LuaReadsStringKey_Binding() => _bindingKey.Call(N)[0]!;

    [Benchmark(OperationsPerInvoke = N)]
    public long LuaReadsProperty_RawKeraLua() => RawLoop(_rawPropRef);

    [Benchmark(OperationsPerInvoke = N)]
    public object LuaReadsProperty_NLua() => _nluaProp.Call(N)[0];

    /// <summary>
    /// Sums the results so that each call's value is used: i + 2 over i = 0 to 999 gives 501500,
    /// the same total in all three host-to-Lua variants.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N)]
    public long HostCallsLua_Binding()
    {
        long s = 0;
        for (var i = 0; i < N; i++)
            s += _bindingAdd(i, 2);
        return s;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public long HostCallsLua_RawKeraLua()
    {
        long s = 0;
        for (var i = 0; i < N; i++)
        {
            // PCall takes the function below its arguments, so it is pushed first and again on
            // every pass, since the call consumes it.
            _raw.RawGetInteger(LuaRegistry.Index, _rawAddRef);
            _raw.PushInteger(i);
            _raw.PushInteger(2);
            _raw.PCall(2, 1, 0);
            s += _raw.ToInteger(-1);
            _raw.Pop(1);
        }
        return s;
    }

    [Benchmark(OperationsPerInvoke = N)]
    public long HostCallsLua_NLua()
    {
        long s = 0;
        // The result arrives as a boxed object and is unboxed as long, which requires the Lua sum
        // to be an integer and not a float.
        for (var i = 0; i < N; i++)
            s += (long)_nluaAdd.Call(i, 2)[0];
        return s;
    }

    /// <summary>The host object the scripts call.</summary>
    public sealed class Counter
    {
        public int Value { get; set; } = 42;

        public int Add(int a, int b) => a + b;
    }
}
