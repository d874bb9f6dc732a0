using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Scripting.Binding;

/// <summary>The error boundary between Lua and host code.</summary>
internal static unsafe class Boundary
{
    /// <summary>The light userdata a callback returns first to ask its Lua wrapper to raise an error.</summary>
    public const nint ErrorMarker = 1;

    /// <summary>Pushes (marker, message, level) for the wrapper; returns the result count.</summary>
    public static int PushError(nint L, Exception e, string? where)
    {
        string message;
        var level = 2;
        switch (e)
        {
            case LuaBindingException be:
                message = be.Message;
                break;
            case LuaException le:
                // Already a Lua error text: it must read the same in Lua.
                message = le.Message;
                level = 0;
                break;
            default:
                message = (where is null ? "" : where + ": ") + e.GetType().Name + ": " + e.Message;
                break;
        }
        LuaNative.lua_pushlightuserdata(L, ErrorMarker);
        LuaNative.PushString(L, message);
        LuaNative.lua_pushinteger(L, level);
        return 3;
    }

    /// <summary>Every host member reached from Lua runs through here; upvalue 1 is its pinned entry.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Dispatch(nint L)
    {
        // Outside the try block, where the native call is inlined. Only Pin(entry) ever makes this upvalue.
        var handle = LuaNative.lua_touserdata(L, LuaNative.UpvalueIndex(1));
        MemberEntry? entry = null;
        try
        {
            entry = Unsafe.As<MemberEntry>(GCHandle.FromIntPtr(handle).Target!);
            return entry.Invoke(L);
        }
        catch (Exception e)
        {
            return PushError(L, e, entry?.Name);
        }
    }

    /// <summary>Pushes a C closure over <see cref="Dispatch"/> for the entry, wrapped for Lua with the given arity.</summary>
    public static void PushEntry(LuaState state, nint L, MemberEntry entry, int? wrapArity)
    {
        LuaNative.lua_pushlightuserdata(L, state.Pin(entry));
        LuaNative.lua_pushcclosure(L, &Dispatch, 1);
        if (wrapArity is { } arity)
            state.Chunk.WrapTop(L, arity);
    }
}
