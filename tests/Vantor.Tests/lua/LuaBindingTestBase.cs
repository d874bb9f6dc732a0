using Platform;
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

    protected LuaBindingTestBase(bool withDriver = true)
    {
        Lua = new LuaState();
        Lua.RegisterAssembly(typeof(GameObject).Assembly);
        Lua.RegisterAssembly(typeof(VantorLib.LuaBehaviourProxy).Assembly);
        Lua.DoString("calls = {}");
        if (withDriver)
            Lua.DoString(Driver);
    }

    protected LuaState Lua { get; }

    protected object? Eval(string expr) => Lua.DoString("return " + expr, "test")[0];

    protected void Run(string chunk) => Lua.DoString(chunk, "test");

    /// <summary>A new owner table with a name the driver reports it by, also stored in the global of that name.</summary>
    protected LuaTable Owner(string name) => (LuaTable)Lua.DoString($"{name} = {{ name = '{name}' }} return {name}")[0]!;

    /// <summary>The driver's calls so far, joined by ",".</summary>
    protected string DriverCalls => (string)Eval("table.concat(calls, ',')")!;

    public override void Dispose()
    {
        // The host first: tearing objects down may still call into the state.
        base.Dispose();
        Lua.Dispose();
    }
}
