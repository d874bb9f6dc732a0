using System.Text;

namespace Scripting.Binding;

/// <summary>
/// The binding's Lua side, loaded once per state: the error-raising wrappers of host callbacks, the
/// factories of the metamethod closures over a type's member tables, and protected get and set.
/// </summary>
internal sealed class BindingChunk
{
    /// <summary>Arity key of the wrapper that forwards any number of arguments.</summary>
    public const int VarArgs = 100;

    /// <summary>Arity key of the wrapper that forwards any number of arguments and returns every result (out parameters).</summary>
    public const int MultiResults = 101;

    private const int MaxFixedArity = 8;

    // Host callbacks never raise Lua errors themselves: unwinding native frames over managed ones
    // corrupts the runtime. They return (marker, message, level) and these Lua wrappers raise.
    // A getter's name sits in the methods table as false: a lookup that misses costs far more than one that hits.
    // Each extra local or branch in these closures shows in the per-call cost, so they stay this plain;
    // a success leaves e nil, which tests cheaper than comparing r with the marker.
    private readonly int _getRef;
    private readonly int _setRef;
    private readonly int _indexFactoryRef;
    private readonly int _noneRef;
    private readonly int _newIndexFactoryRef;
    private readonly int _wrapRef;
    private readonly int _listIndexFactoryRef;
    private readonly int _listNewIndexFactoryRef;
    private readonly int _listPairsRef;

    private static string BootChunk()
    {
        var sb = new StringBuilder();
        sb.Append("""
            local E = ...
            local error, setmetatable, type, select = error, setmetatable, type, select
            local H = {}
            function H.get(t, k) return t[k] end
            function H.set(t, k, v) t[k] = v end
            -- Stands in the getters table for a name the type does not have, so a miss is a table read too.
            function H.none() return nil end
            function H.index(methods, getters, fallback)
              -- A name not cached yet reads the fallback from the getters table.
              setmetatable(getters, { __index = function() return fallback end })
              return function(o, k)
                local m = methods[k]
                if m then return m end
                local r, e, l = getters[k](o, k)
                if e and r == E then error(e, l) end
                return r
              end
            end
            function H.newindex(setters, fallback)
              return function(o, k, v)
                local s = setters[k]
                local r, e, l
                if s ~= nil then r, e, l = s(o, v) else r, e, l = fallback(o, k, v) end
                if e and r == E then error(e, l) end
              end
            end
            -- Arrays and lists: a number key is an element index, anything else a member name.
            function H.listindex(methods, getters, fallback, eget)
              local members = H.index(methods, getters, fallback)
              return function(o, k)
                if type(k) ~= 'number' then return members(o, k) end
                local r, e, l = eget(o, k)
                if e and r == E then error(e, l) end
                return r
              end
            end
            function H.listnewindex(setters, fallback, eset)
              local members = H.newindex(setters, fallback)
              return function(o, k, v)
                if type(k) ~= 'number' then return members(o, k, v) end
                local r, e, l = eset(o, k, v)
                if e and r == E then error(e, l) end
              end
            end
            local function listnext(o, i)
              i = i + 1
              if i < #o then return i, o[i] end
            end
            function H.listpairs(o) return listnext, o, -1 end
            -- Text chunks only, as for the host's own chunks: nothing the scripts load can be precompiled.
            local rawload, rawloadfile = load, loadfile
            load = function(chunk, name, mode, ...)
              if select('#', ...) > 0 then return rawload(chunk, name, 't', (...)) end
              return rawload(chunk, name, 't')
            end
            loadfile = function(name, mode, ...)
              if select('#', ...) > 0 then return rawloadfile(name, 't', (...)) end
              return rawloadfile(name, 't')
            end
            dofile = function(name)
              local f, e = rawloadfile(name, 't')
              if not f then error(e, 0) end
              return f()
            end
            local W = {}
            H.wrap = W
            local function checked(r, e, ...)
              if e and r == E then error(e, (...)) end
              return r, e, ...
            end

            """);
        for (var n = 0; n <= MaxFixedArity; n++)
        {
            var args = string.Join(", ", Enumerable.Range(1, n).Select(i => "a" + i));
            sb.Append($"W[{n}] = function(cf) return function({args}) local r, e, l = cf({args}) if e and r == E then error(e, l) end return r end end\n");
        }
        sb.Append($"W[{VarArgs}] = function(cf) return function(...) local r, e, l = cf(...) if e and r == E then error(e, l) end return r end end\n");
        sb.Append($"W[{MultiResults}] = function(cf) return function(...) return checked(cf(...)) end end\n");
        sb.Append("return H\n");
        return sb.ToString();
    }

    /// <summary>Runs the chunk on <paramref name="L"/> and keeps its helpers in the registry.</summary>
    public BindingChunk(LuaState state, nint L)
    {
        state.LoadChunk(L, Encoding.UTF8.GetBytes(BootChunk()), "=[binding]");
        LuaNative.lua_pushlightuserdata(L, Boundary.ErrorMarker);
        if (LuaNative.PCall(L, 1, 1, 0) != 0)
            throw new LuaException(LuaState.ErrorText(L, -1));
        _getRef = RefField(L, "get");
        _setRef = RefField(L, "set");
        _indexFactoryRef = RefField(L, "index");
        _newIndexFactoryRef = RefField(L, "newindex");
        _wrapRef = RefField(L, "wrap");
        _listIndexFactoryRef = RefField(L, "listindex");
        _listNewIndexFactoryRef = RefField(L, "listnewindex");
        _listPairsRef = RefField(L, "listpairs");
        _noneRef = RefField(L, "none");
        LuaNative.Pop(L, 1);
    }

    private static int RefField(nint L, string name)
    {
        LuaNative.GetField(L, -1, name);
        return LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
    }

    /// <summary>Replaces the C function on top of the stack by its error-raising Lua wrapper.</summary>
    public void WrapTop(nint L, int arity)
    {
        if (arity > MaxFixedArity && arity != MultiResults)
            arity = VarArgs;
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _wrapRef);
        LuaNative.lua_rawgeti(L, -1, arity);
        LuaNative.Remove(L, -2);
        LuaNative.Insert(L, -2);
        LuaNative.PCall(L, 1, 1, 0);
    }

    /// <summary>Pushes the getter that answers nil, cached for names a type does not have.</summary>
    public void PushNoMember(nint L) => LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _noneRef);

    /// <summary>Pushes the __index closure over the given tables (by stack index) and fallback on top.</summary>
    public void PushIndexClosure(nint L, int methods, int getters) => PushMade(L, _indexFactoryRef, 1, methods, getters);

    /// <summary>Pushes the __newindex closure over the setters table (by stack index) and fallback on top.</summary>
    public void PushNewIndexClosure(nint L, int setters) => PushMade(L, _newIndexFactoryRef, 1, setters);

    /// <summary>Pushes the __index closure of a list type over the given tables (by stack index), with fallback and element getter on top.</summary>
    public void PushListIndexClosure(nint L, int methods, int getters) => PushMade(L, _listIndexFactoryRef, 2, methods, getters);

    /// <summary>Pushes the __newindex closure of a list type over the setters table (by stack index), with fallback and element setter on top.</summary>
    public void PushListNewIndexClosure(nint L, int setters) => PushMade(L, _listNewIndexFactoryRef, 2, setters);

    /// <summary>
    /// Calls the closure factory with the tables (by absolute stack index) and then the <paramref name="onTop"/> values
    /// on top of the stack, and replaces those values by the closure it makes.
    /// </summary>
    private static void PushMade(nint L, int factoryRef, int onTop, params ReadOnlySpan<int> tables)
    {
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, factoryRef);
        foreach (var t in tables)
            LuaNative.lua_pushvalue(L, t);
        // Each push moves the next value below to the same distance from the top.
        for (var i = 0; i < onTop; i++)
            LuaNative.lua_pushvalue(L, -(onTop + 1 + tables.Length));
        LuaNative.PCall(L, tables.Length + onTop, 1, 0);
        LuaNative.lua_rotate(L, -(onTop + 1), 1);
        LuaNative.Pop(L, onTop);
    }

    /// <summary>Pushes the __pairs function of list types: (index, element) from index 0.</summary>
    public void PushListPairs(nint L) => LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _listPairsRef);

    /// <summary>Pushes the Lua function t[k] of protected reads.</summary>
    public void PushGet(nint L) => LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _getRef);

    /// <summary>Pushes the Lua function t[k] = v of protected writes.</summary>
    public void PushSet(nint L) => LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _setRef);
}
