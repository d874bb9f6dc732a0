namespace Scripting.Binding;

/// <summary>One host member as Lua calls it: a method group, a getter or a setter.</summary>
internal abstract class MemberEntry(LuaState state, string name)
{
    public LuaState State { get; } = state;

    /// <summary>"Type.Member", for error texts.</summary>
    public string Name { get; } = name;

    /// <summary>Runs the member on the Lua stack; returns the number of results pushed.</summary>
    public abstract int Invoke(nint L);
}

/// <summary>A compiled accessor: the stack in, results pushed.</summary>
internal delegate int LuaInvoker(nint L, LuaState state);

/// <summary>A getter or setter compiled once.</summary>
internal sealed class AccessorEntry(LuaState state, string name, LuaInvoker invoker) : MemberEntry(state, name)
{
    public override int Invoke(nint L) => invoker(L, State);
}
