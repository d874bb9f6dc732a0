/*
 * Lets `require` load modules from host code. InstallSearcher puts a native closure first in
 * package.searchers; Lua calls it with the module name, and Search asks the loaders in turn until
 * one returns bytes, which it compiles for `require` to run.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Scripting.Binding;

namespace Scripting;

public sealed partial class LuaState
{
    private readonly List<LuaModuleLoader> _loaders = new();

    /// <summary>Adds a host module loader; `require` tries the host loaders, in order, before Lua's own searchers.</summary>
    public void AddLoader(LuaModuleLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        CheckThread();
        _loaders.Add(loader);
    }

    private unsafe void InstallSearcher()
    {
        var top = LuaNative.lua_gettop(_L);
        LuaNative.GetGlobal(_L, "package");
        LuaNative.GetField(_L, -1, "searchers");
        var searchers = LuaNative.lua_gettop(_L);
        var n = (int)LuaNative.lua_rawlen(_L, searchers);
        // Moves from the end down so that no searcher is overwritten before it is copied: with
        // four, 4 goes to 5, then 3 to 4, 2 to 3 and 1 to 2, which frees slot 1.
        for (var i = n; i >= 1; i--)
        {
            LuaNative.lua_rawgeti(_L, searchers, i);
            LuaNative.lua_rawseti(_L, searchers, i + 1);
        }
        LuaNative.lua_pushlightuserdata(_L, SelfPointer);
        LuaNative.lua_pushcclosure(_L, &Searcher, 1);
        Chunk.WrapTop(_L, 1);
        LuaNative.lua_rawseti(_L, searchers, 1);
        LuaNative.lua_settop(_L, top);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Searcher(nint L)
    {
        try
        {
            var state = (LuaState)GCHandle.FromIntPtr(LuaNative.lua_touserdata(L, LuaNative.UpvalueIndex(1))).Target!;
            return state.Search(L);
        }
        catch (Exception e)
        {
            return Boundary.PushError(L, e, "require");
        }
    }

    private int Search(nint L)
    {
        var name = LuaNative.ToStringOrNull(L, 1) ?? "";
        // Iterates over a copy, so a loader may call AddLoader while it runs; each loader starts
        // from the plain module name, not from an earlier one's changed path.
        foreach (var loader in _loaders.ToArray())
        {
            var path = name;
            var bytes = loader(ref path);
            if (bytes is null)
                continue;
            try
            {
                // The "@" tells Lua that the chunk name is a file name. A chunk that fails to
                // compile ends the search with an error.
                LoadChunk(L, bytes, "@" + path);
            }
            catch (LuaException e)
            {
                throw new LuaException($"error loading module '{name}' from file '{path}':\n\t{e.Message}");
            }
            return 1;
        }
        // A string result means "not found": `require` adds it to its message and tries the next
        // searcher.
        LuaNative.PushString(L, $"no host module '{name}'");
        return 1;
    }
}
