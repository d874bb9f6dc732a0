using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;

namespace Scripting.Binding;

/// <summary>The raw C interface: every import of KeraLua's bundled Lua library, for the state wrapper and the binding.</summary>
/// <remarks>
/// KeraLua itself only opens, collects and closes the state (and ships the library).
/// KeraLua's wrappers marshal through full GC transitions, which triples the cost of a host call.
/// The calls marked <see cref="SuppressGCTransitionAttribute"/> neither allocate nor run metamethods,
/// so they can never re-enter managed code.
/// </remarks>
internal static unsafe class LuaNative
{
    private const string Lib = "lua54";

    public const int RegistryIndex = -1000000 - 1000;

    public const int TNone = -1, TNil = 0, TBoolean = 1, TLightUserData = 2, TNumber = 3, TString = 4,
        TTable = 5, TFunction = 6, TUserData = 7, TThread = 8;

    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(nint L);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointegerx(nint L, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumberx(nint L, int idx, int* isnum);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_isinteger(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern nint lua_touserdata(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern nuint lua_rawlen(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(nint L, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(nint L, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(nint L, int b);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(nint L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(nint L, nint p);
    [DllImport(Lib), SuppressGCTransition] public static extern nint lua_topointer(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawgeti(nint L, int idx, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_copy(nint L, int fromidx, int toidx);

    // Only for host-side stacks, which never hold to-be-closed variables: then settop runs no metamethod.
    [DllImport(Lib, EntryPoint = "lua_settop"), SuppressGCTransition] public static extern void lua_settop_plain(nint L, int idx);

    // These may allocate and so run a collection step (and __gc callbacks).
    [DllImport(Lib)] public static extern void lua_settop(nint L, int idx);
    [DllImport(Lib)] public static extern void lua_rotate(nint L, int idx, int n);
    [DllImport(Lib)] public static extern byte* lua_tolstring(nint L, int idx, nuint* len);
    [DllImport(Lib)] public static extern byte* lua_pushlstring(nint L, byte* s, nuint len);
    [DllImport(Lib)] public static extern void lua_pushcclosure(nint L, delegate* unmanaged[Cdecl]<nint, int> fn, int n);
    [DllImport(Lib)] public static extern void lua_rawseti(nint L, int idx, long n);
    [DllImport(Lib)] public static extern int lua_rawget(nint L, int idx);
    [DllImport(Lib)] public static extern void lua_rawset(nint L, int idx);
    [DllImport(Lib)] public static extern void lua_createtable(nint L, int narr, int nrec);
    [DllImport(Lib)] public static extern nint lua_newuserdatauv(nint L, nuint size, int nuvalue);
    [DllImport(Lib)] public static extern int lua_setmetatable(nint L, int idx);
    [DllImport(Lib)] public static extern int lua_pcallk(nint L, int nargs, int nresults, int errfunc, nint ctx, nint k);
    [DllImport(Lib)] public static extern int luaL_loadbufferx(nint L, byte* buff, nuint sz, byte* name, byte* mode);
    [DllImport(Lib)] public static extern void luaL_traceback(nint L, nint L1, byte* msg, int level);
    [DllImport(Lib)] public static extern int luaL_ref(nint L, int t);
    [DllImport(Lib)] public static extern void luaL_unref(nint L, int t, int r);
    [DllImport(Lib)] public static extern int lua_getfield(nint L, int idx, byte* k);
    [DllImport(Lib)] public static extern int lua_getglobal(nint L, byte* name);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getstack(nint L, int level, byte* ar);

    // Room for a lua_Debug record, which is about 140 bytes on 64-bit builds.
    public const int DebugRecordSize = 512;

    public static void Pop(nint L, int n) => lua_settop(L, -n - 1);

    public static void Remove(nint L, int idx)
    {
        lua_rotate(L, idx, -1);
        lua_settop(L, -2);
    }

    public static void Insert(nint L, int idx) => lua_rotate(L, idx, 1);

    /// <summary>Pushes t[k] for the value at <paramref name="idx"/>; may run metamethods, so only for the host's own tables.</summary>
    public static int GetField(nint L, int idx, string k)
    {
        fixed (byte* p = Encoding.UTF8.GetBytes(k + "\0"))
            return lua_getfield(L, idx, p);
    }

    /// <summary>Pushes the global <paramref name="name"/>.</summary>
    public static int GetGlobal(nint L, string name)
    {
        fixed (byte* p = Encoding.UTF8.GetBytes(name + "\0"))
            return lua_getglobal(L, p);
    }

    public static int PCall(nint L, int nargs, int nresults, int errfunc) => lua_pcallk(L, nargs, nresults, errfunc, 0, 0);

    /// <summary>The most UTF-8 bytes a host string can take: each byte decodes to at most one UTF-16 unit.</summary>
    internal const int MaxStringBytes = 0x3FFF_FFDF;

    public static string? ToStringOrNull(nint L, int idx)
    {
        nuint len;
        var p = lua_tolstring(L, idx, &len);
        return p == null ? null : Encoding.UTF8.GetString(p, HostLength(len, MaxStringBytes, "string"));
    }

    public static byte[]? ToBytes(nint L, int idx)
    {
        nuint len;
        var p = lua_tolstring(L, idx, &len);
        return p == null ? null : new ReadOnlySpan<byte>(p, HostLength(len, Array.MaxLength, "byte array")).ToArray();
    }

    /// <summary>A Lua string's length as a host length, or the Lua error that the host cannot hold it.</summary>
    internal static int HostLength(nuint len, int max, string what) =>
        len <= (nuint)max ? (int)len : throw new LuaBindingException($"a Lua string of {len} bytes is too long for a host {what} (at most {max} bytes)");

    private const int StackUtf8Limit = 256;

    public static void PushString(nint L, string? s)
    {
        if (s is null)
        {
            lua_pushnil(L);
            return;
        }
        if (s.Length <= StackUtf8Limit / 3 - 1)
        {
            var buf = stackalloc byte[StackUtf8Limit];
            var n = Encoding.UTF8.GetBytes(s, new Span<byte>(buf, StackUtf8Limit));
            lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        // Pooled, so that pushing long texts (paths, messages) allocates nothing once the pool is warm.
        var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(s));
        var count = Encoding.UTF8.GetBytes(s, rented);
        PushBytes(L, rented.AsSpan(0, count));
        ArrayPool<byte>.Shared.Return(rented);
    }

    public static void PushBytes(nint L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    public static string TypeName(int t) => t switch
    {
        TNone => "no value",
        TNil => "nil",
        TBoolean => "boolean",
        TLightUserData => "userdata",
        TNumber => "number",
        TString => "string",
        TTable => "table",
        TFunction => "function",
        TUserData => "userdata",
        TThread => "thread",
        _ => "?",
    };
}
