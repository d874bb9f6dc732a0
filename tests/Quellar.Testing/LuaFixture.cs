using System.Reflection;
using Platform;
using Scripting;

namespace Quellar.Testing;

/// <summary>A Lua state of the calling thread with the host assemblies registered, and one-line ways to run Lua in it.</summary>
/// <remarks>Disposed on the thread that made it.</remarks>
public sealed class LuaFixture : IDisposable
{
    /// <summary>The engine's, the network framework's and the host layer's public types, as the game's state has them.</summary>
    public static readonly Assembly[] HostAssemblies =
        [typeof(GameObject).Assembly, typeof(morvel.codec.JSON).Assembly, typeof(VantorLib.LuaRoot).Assembly];

    public LuaFixture()
        : this(HostAssemblies)
    {
    }

    public LuaFixture(params Assembly[] assemblies)
    {
        State = new LuaState();
        foreach (var assembly in assemblies)
            State.RegisterAssembly(assembly);
    }

    public LuaState State { get; }

    /// <summary>The first value of the expression.</summary>
    public object? Eval(string expr) => State.DoString("return " + expr, "test")[0];

    public void Run(string chunk) => State.DoString(chunk, "test");

    public void Dispose() => State.Dispose();
}
