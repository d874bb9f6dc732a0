using Platform;
using Quellar.Testing;
using Scripting;

namespace Vantor.Tests.lua;

/// <summary>
/// A headless host with one Lua state that reaches the platform and the host classes, and a driver table at
/// "Wexul.monoDriver" that records its calls as "Add:owner", "Remove:owner", "GetMonoList:owner:object".
/// </summary>
public abstract class LuaBindingTestBase : VantorEngineTestBase
{
    protected const string Driver = """
        Wexul = { monoDriver = {} }
        calls = {}
        local d = Wexul.monoDriver
        local function note(s) calls[#calls + 1] = s end
        function d.Add(driver, owner) assert(driver == d) note("Add:" .. owner.name) end
        function d.Remove(driver, owner) assert(driver == d) note("Remove:" .. owner.name) end
        function d.GetMonoList(driver, owner, go) assert(driver == d) note("GetMonoList:" .. owner.name .. ":" .. go.name) end
        """;

    private readonly LuaFixture _lua = new(typeof(GameObject).Assembly, typeof(VantorLib.LuaBehaviourProxy).Assembly);

    protected LuaBindingTestBase(bool withDriver = true)
    {
        Lua.DoString("calls = {}");
        if (withDriver)
            Lua.DoString(Driver);
    }

    protected LuaState Lua => _lua.State;

    protected object? Eval(string expr) => _lua.Eval(expr);

    protected void Run(string chunk) => _lua.Run(chunk);

    /// <summary>A new owner table with a name the driver reports it by, also stored in the global of that name.</summary>
    protected LuaTable Owner(string name) => (LuaTable)Lua.DoString($"{name} = {{ name = '{name}' }} return {name}")[0]!;

    /// <summary>The driver's calls so far, joined by ",".</summary>
    protected string DriverCalls => (string)Eval("table.concat(calls, ',')")!;

    public override void Dispose()
    {
        // The host first: tearing objects down may still call into the state.
        base.Dispose();
        _lua.Dispose();
    }
}
