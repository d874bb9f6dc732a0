using Scripting.Binding;

namespace Scripting;

/// <summary>A Lua table held by the host.</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>Reads a field (with metamethods, protected) and converts it; missing reads as default.</summary>
    /// <exception cref="LuaException">The lookup raised a Lua error.</exception>
    public T? Get<T>(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        State.CheckThread();
        var L = State.MainL;
        var top = LuaNative.lua_gettop(L);
        try
        {
            var handler = State.PushHandler();
            PushTo(L, State);
            LuaConvert.Push(L, State, key);
            State.ProtectedGet(handler + 1, handler);
            return ToResult<T>(L, -1, State, key.ToString() ?? "?");
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    /// <summary>Writes a field (with metamethods, protected).</summary>
    /// <exception cref="LuaException">The assignment raised a Lua error.</exception>
    public void Set(object key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        State.CheckThread();
        var L = State.MainL;
        var top = LuaNative.lua_gettop(L);
        try
        {
            var handler = State.PushHandler();
            PushTo(L, State);
            LuaConvert.Push(L, State, key);
            LuaConvert.Push(L, State, value);
            State.ProtectedSet(handler + 1, handler);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    /// <summary>The field as an object (nil → null).</summary>
    public object? this[string key]
    {
        get => Get<object>(key);
        set => Set(key, value);
    }

    /// <summary>The raw length (border) of the table.</summary>
    public int Length
    {
        get
        {
            State.CheckThread();
            var L = State.MainL;
            PushTo(L, State);
            var n = (int)LuaNative.lua_rawlen(L, -1);
            LuaNative.Pop(L, 1);
            return n;
        }
    }

    /// <summary>The table as a host interface: methods call the table's functions with the table first.</summary>
    public T ToInterface<T>() where T : class
    {
        State.CheckThread();
        return (T)LuaInterfaceProxy.Create(typeof(T), this);
    }

    /// <summary>Converts a result value: nil reads as the type's default (nothing, 0, false).</summary>
    internal static T? ToResult<T>(nint L, int idx, LuaState s, string what)
    {
        if (LuaNative.lua_type(L, idx) <= LuaNative.TNil)
            return default;
        return (T?)LuaConvert.ToClr(L, idx, s, new ArgInfo(what, -1, typeof(T)), typeof(T));
    }

    /// <summary>A field as <paramref name="type"/>; missing reads as the type's default.</summary>
    internal object? GetField(string name, Type type)
    {
        State.CheckThread();
        var L = State.MainL;
        var top = LuaNative.lua_gettop(L);
        try
        {
            var handler = State.PushHandler();
            PushTo(L, State);
            LuaNative.PushString(L, name);
            State.ProtectedGet(handler + 1, handler);
            return ResultOf(L, type, name);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    /// <summary>Calls the table's function <paramref name="name"/> with the table first.</summary>
    /// <exception cref="LuaException">"no such function " + name, or the Lua error of the call.</exception>
    internal object? CallMethod(string name, object?[] args, Type returnType)
    {
        State.CheckThread();
        var L = State.MainL;
        var top = LuaNative.lua_gettop(L);
        try
        {
            var handler = State.PushHandler();
            PushTo(L, State);
            LuaNative.PushString(L, name);
            State.ProtectedGet(handler + 1, handler);
            if (LuaNative.lua_type(L, -1) != LuaNative.TFunction)
                throw new LuaException("no such function " + name);
            PushTo(L, State);
            foreach (var a in args)
                LuaConvert.Push(L, State, a);
            var isVoid = returnType == typeof(void);
            State.Call(args.Length + 1, isVoid ? 0 : 1, handler);
            return isVoid ? null : ResultOf(L, returnType, name);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    private object? ResultOf(nint L, Type type, string name)
    {
        if (LuaNative.lua_type(L, -1) <= LuaNative.TNil)
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        return LuaConvert.ToClr(L, -1, State, new ArgInfo(name, -1, type), type);
    }
}
