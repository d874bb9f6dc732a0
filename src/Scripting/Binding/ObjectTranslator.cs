using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Scripting.Binding;

/// <summary>Host objects as userdata: one slot per live userdata, one metatable per type, one userdata per reference object.</summary>
internal sealed unsafe class ObjectTranslator(LuaState state)
{
    // Userdata layout: { int slot; int stamp } — the stamp tells our userdata from others'.
    private const int UserDataSize = 8;
    private const int Stamp = 0x51A7_B1D5;

    private object?[] _slots = new object?[256];
    private readonly Stack<int> _free = new();
    private int _next = 1;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, TypeBinding> _bindings = new();
    private readonly Dictionary<nint, Type> _classTables = new();
    private readonly Dictionary<Type, int> _classTableRefs = new();
    private int _cacheRef;

    public LuaState State => state;

    public void Init(nint L)
    {
        // slot -> userdata, weak so that the cache never keeps an object alive.
        LuaNative.lua_createtable(L, 0, 0);
        LuaNative.lua_createtable(L, 0, 1);
        LuaNative.PushString(L, "__mode");
        LuaNative.PushString(L, "v");
        LuaNative.lua_rawset(L, -3);
        LuaNative.lua_setmetatable(L, -2);
        _cacheRef = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
    }

    public void Push(nint L, object o)
    {
        var type = o.GetType();
        var shared = !type.IsValueType;
        if (shared && _ids.TryGetValue(o, out var known))
        {
            LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _cacheRef);
            if (LuaNative.lua_rawgeti(L, -1, known) == LuaNative.TUserData)
            {
                // The cache table's slot takes the userdata: no call that may run the collector.
                LuaNative.lua_copy(L, -1, -2);
                LuaNative.lua_settop_plain(L, -2);
                return;
            }
            LuaNative.Pop(L, 2);
        }
        var binding = GetBinding(type);
        var id = Alloc(o);
        var p = (int*)LuaNative.lua_newuserdatauv(L, UserDataSize, 0);
        p[0] = id;
        p[1] = Stamp;
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, binding.MetatableRef);
        LuaNative.lua_setmetatable(L, -2);
        if (shared)
        {
            _ids[o] = id;
            LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _cacheRef);
            LuaNative.lua_pushvalue(L, -2);
            LuaNative.lua_rawseti(L, -2, id);
            LuaNative.Pop(L, 1);
        }
    }

    /// <summary>The host object of our userdata at idx, or null for anything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? Get(nint L, int idx)
    {
        var p = (int*)LuaNative.lua_touserdata(L, idx);
        if (p == null || LuaNative.lua_rawlen(L, idx) != UserDataSize || p[1] != Stamp)
            return null;
        var id = p[0];
        return (uint)id < (uint)_slots.Length ? _slots[id] : null;
    }

    private int Alloc(object o)
    {
        var id = _free.Count > 0 ? _free.Pop() : _next++;
        if (id >= _slots.Length)
            Array.Resize(ref _slots, _slots.Length * 2);
        _slots[id] = o;
        return id;
    }

    /// <summary>The userdata at 1 is being collected: free its slot.</summary>
    /// <remarks>
    /// The userdata gives its slot up as the slot is freed, so a second call for it, the collector's after a
    /// script's, cannot free a slot a newer object holds.
    /// </remarks>
    private void Collect(nint L)
    {
        var p = (int*)LuaNative.lua_touserdata(L, 1);
        if (p == null || LuaNative.lua_rawlen(L, 1) != UserDataSize || p[1] != Stamp)
            return;
        var id = p[0];
        if (id <= 0 || (uint)id >= (uint)_slots.Length || _slots[id] is not { } o)
            return;
        p[0] = 0;
        _slots[id] = null;
        _free.Push(id);
        // A newer userdata may stand for the object already.
        if (_ids.TryGetValue(o, out var current) && current == id)
            _ids.Remove(o);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static int GcCallback(nint L)
    {
        try
        {
            var self = (ObjectTranslator)GCHandle.FromIntPtr(LuaNative.lua_touserdata(L, LuaNative.UpvalueIndex(1))).Target!;
            self.Collect(L);
        }
        catch
        {
            // Collection must never raise.
        }
        return 0;
    }

    public TypeBinding GetBinding(Type type)
    {
        if (!_bindings.TryGetValue(type, out var b))
        {
            b = TypeBinding.CreateInstance(state, type, state.MainL);
            _bindings[type] = b;
        }
        return b;
    }

    /// <summary>Pushes the class table of a type, making it on first use.</summary>
    public void PushClassTable(nint L, Type type)
    {
        if (!_classTableRefs.TryGetValue(type, out var r))
        {
            var table = TypeBinding.CreateClassTable(state, type, L);
            r = table.TableRef;
            _classTableRefs[type] = r;
            LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, r);
            _classTables[LuaNative.lua_topointer(L, -1)] = type;
            return;
        }
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, r);
    }

    /// <summary>The type of the class table at idx, or null.</summary>
    public Type? ClassTableType(nint L, int idx) =>
        LuaNative.lua_type(L, idx) == LuaNative.TTable && _classTables.TryGetValue(LuaNative.lua_topointer(L, idx), out var t) ? t : null;
}
