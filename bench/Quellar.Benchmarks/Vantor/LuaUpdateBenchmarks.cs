using BenchmarkDotNet.Attributes;
using Platform;
using Scripting;
using VantorLib;

namespace Quellar.Benchmarks.Vantor;

/// <summary>
/// One headless frame with 1,000 objects: each forwards its update to the Lua function in its
/// <see cref="UpdateBehaviour.LuaUpdate"/> with its own bound table, against the same frame where each
/// object's update calls an empty C# delegate of the same shape. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class LuaUpdateBenchmarks
{
    private const int Objects = 1000;

    private GameHost _host = null!;
    private LuaState _lua = null!;

    [Params("Lua", "CSharp")]
    public string Target { get; set; } = "Lua";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        _lua = new LuaState();
        _lua.RegisterAssembly(typeof(GameObject).Assembly);
        _lua.RegisterAssembly(typeof(UpdateBehaviour).Assembly);
        _lua.DoString("""
            Wexul = { monoDriver = { Add = function() end, Remove = function() end, GetMonoList = function() end } }
            function update(self) end
            """);
        var update = (global::Scripting.LuaFunction)_lua.DoString("return update")[0]!;
        var forward = update.ToDelegate<Action<LuaTable>>();
        Action<LuaTable> empty = static _ => { };
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject("o" + i);
            var self = (LuaTable)_lua.DoString("return { n = 0 }")[0]!;
            LuaBehaviourProxy.Bind(go, self);
            if (Target == "Lua")
            {
                var c = UpdateBehaviour.Bind(go, self);
                c.self = self;
                c.LuaUpdate = forward;
            }
            else
            {
                var c = go.AddComponent<CSharpUpdate>();
                c.self = self;
                c.OnUpdate = empty;
            }
        }
        for (var i = 0; i < 10; i++)
            _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _lua.Dispose();
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    /// <summary>The baseline: the same per-object call, to a C# delegate.</summary>
    public sealed class CSharpUpdate : MonoBehaviour
    {
        public LuaTable? self;
        public Action<LuaTable>? OnUpdate;

        protected override void Update() => OnUpdate?.Invoke(self!);
    }
}
