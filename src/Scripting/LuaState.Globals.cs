using Scripting.Binding;

namespace Scripting;

public sealed partial class LuaState
{
    private const int GlobalsIndex = 2;

    internal bool RawHasGlobal(string name)
    {
        LuaNative.lua_rawgeti(_L, LuaNative.RegistryIndex, GlobalsIndex);
        LuaNative.PushString(_L, name);
        var t = LuaNative.lua_rawget(_L, -2);
        LuaNative.Pop(_L, 2);
        return t != LuaNative.TNil;
    }

    /// <summary>_G[name] = top, popping the value.</summary>
    internal void RawSetGlobal(string name)
    {
        LuaNative.lua_rawgeti(_L, LuaNative.RegistryIndex, GlobalsIndex);
        LuaNative.PushString(_L, name);
        LuaNative.lua_rotate(_L, -3, -1);
        LuaNative.lua_rawset(_L, -3);
        LuaNative.Pop(_L, 1);
    }

    /// <summary>The table of globals.</summary>
    public LuaTable Globals
    {
        get
        {
            CheckThread();
            LuaNative.lua_rawgeti(_L, LuaNative.RegistryIndex, GlobalsIndex);
            var r = LuaNative.luaL_ref(_L, LuaNative.RegistryIndex);
            return new LuaTable(this, r);
        }
    }

    /// <summary>Makes a new empty table.</summary>
    public LuaTable NewTable()
    {
        CheckThread();
        LuaNative.lua_createtable(_L, 0, 0);
        return new LuaTable(this, LuaNative.luaL_ref(_L, LuaNative.RegistryIndex));
    }

    /// <summary>Reads a global by dotted path ("Wexul.monoDriver"); null (or default) when any step is nil.</summary>
    /// <exception cref="LuaException">A lookup raised a Lua error (a metamethod).</exception>
    public T? GetGlobal<T>(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckThread();
        var top = LuaNative.lua_gettop(_L);
        try
        {
            var handler = PushHandler();
            LuaNative.lua_rawgeti(_L, LuaNative.RegistryIndex, GlobalsIndex);
            foreach (var part in path.Split('.'))
            {
                var t = LuaNative.lua_type(_L, -1);
                if (t is not (LuaNative.TTable or LuaNative.TUserData))
                    return default;
                var holder = LuaNative.lua_gettop(_L);
                LuaNative.PushString(_L, part);
                ProtectedGet(holder, handler);
            }
            return LuaTable.ToResult<T>(_L, -1, this, path);
        }
        finally
        {
            LuaNative.lua_settop(_L, top);
        }
    }

    /// <summary>Sets a global (one name, no path).</summary>
    public void SetGlobal(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckThread();
        var top = LuaNative.lua_gettop(_L);
        try
        {
            var handler = PushHandler();
            LuaNative.lua_rawgeti(_L, LuaNative.RegistryIndex, GlobalsIndex);
            var g = LuaNative.lua_gettop(_L);
            LuaNative.PushString(_L, name);
            LuaConvert.Push(_L, this, value);
            ProtectedSet(g, handler);
        }
        finally
        {
            LuaNative.lua_settop(_L, top);
        }
    }

    /// <summary>Pushes the class table of a host type (for tests and hosts that expose one type under a global).</summary>
    public void SetGlobalClass(string name, Type type)
    {
        CheckThread();
        Objects.PushClassTable(_L, type);
        RawSetGlobal(name);
    }

    /// <summary>Protected t[k] for the table at <paramref name="table"/> and the key on top; leaves the value on top.</summary>
    internal void ProtectedGet(int table, int handler)
    {
        // Stack: ... key
        Chunk.PushGet(_L);
        LuaNative.lua_pushvalue(_L, table);
        LuaNative.lua_rotate(_L, -3, -1);
        Call(2, 1, handler);
    }

    /// <summary>Protected t[k] = v for the table at <paramref name="table"/>, with key and value on top.</summary>
    internal void ProtectedSet(int table, int handler)
    {
        // Stack: ... key value
        Chunk.PushSet(_L);
        LuaNative.lua_pushvalue(_L, table);
        LuaNative.lua_rotate(_L, -4, 2);
        Call(3, 0, handler);
    }
}
