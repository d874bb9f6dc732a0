/*
 * Builds the Lua metatable or class table through which scripts reach one host type and fills it
 * lazily. CreateInstance and CreateClassTable lay out three cache tables, put closures over them
 * in __index and __newindex, and keep the result in the registry. An access the closures cannot
 * answer enters IndexFallback or NewIndexFallback, which recover the binding from a pinned pointer
 * and run Index or NewIndex. Those find the member by reflection, store an entry for it and then
 * serve the access at hand. The registry references held here name the same tables the closures
 * use, so whatever Cache stores takes effect on the next access.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Scripting.Binding;

/// <summary>
/// One host type's members in Lua, resolved by name on first access and cached in Lua tables
/// (methods, getters, setters) that the __index/__newindex closures read without entering the host.
/// </summary>
/// <remarks>An instance binding backs the type's userdata metatable; a static binding backs its class table.</remarks>
internal sealed unsafe class TypeBinding
{
    private const BindingFlags InstanceFlags = BindingFlags.Public | BindingFlags.Instance;
    // Inherited statics too: scripts reach a singleton's Instance through the derived class, as C# does.
    private const BindingFlags StaticFlags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    /// <summary>
    /// Captures nothing and receives the state as an argument, so one delegate serves the bindings
    /// of all types and states.
    /// </summary>
    private static readonly LuaInvoker s_toString = (l, s) =>
    {
        LuaNative.PushString(l, s.Objects.Get(l, 1)?.ToString());
        return 1;
    };

    private readonly LuaState _state;
    private readonly bool _isStatic;
    /// <summary>
    /// Registry references to the cache tables, set once by MakeTables. In the methods table false
    /// means "look in getters"; the getters table holds getter entries and the marks for names that
    /// are no member.
    /// </summary>
    private int _methodsRef;
    private int _gettersRef;
    private int _settersRef;
    private MethodGroup? _indexerGet;
    private MethodGroup? _indexerSet;

    private TypeBinding(LuaState state, Type type, bool isStatic)
    {
        _state = state;
        Type = type;
        _isStatic = isStatic;
    }

    public Type Type { get; }

    /// <summary>The userdata metatable (instance bindings).</summary>
    public int MetatableRef { get; private set; }

    /// <summary>The class table (static bindings).</summary>
    public int TableRef { get; private set; }

    private string Display(string member) => Type.Name + "." + member;

    /// <summary>
    /// Works at absolute stack indexes above the saved top and restores that top at the end, so the
    /// caller's stack is unchanged and only the registry reference survives.
    /// </summary>
    public static TypeBinding CreateInstance(LuaState state, Type type, nint L)
    {
        var b = new TypeBinding(state, type, false);
        var top = LuaNative.lua_gettop(L);
        b.MakeTables(L);
        LuaNative.lua_createtable(L, 0, 6);
        var mt = LuaNative.lua_gettop(L);
        // For a type that is no list this is default: the null Get and Set choose the plain
        // closures below, and the null Count leaves out __len and __pairs.
        var list = ListElements.ElementType(type, out _) is { } element ? ListElements.Entries(state, type, element) : default;
        b.SetAccessors(L, mt, list.Get, list.Set);
        if (list.Count is { } count)
        {
            Boundary.PushEntry(state, L, count, 1);
            SetField(L, mt, "__len");
            state.Chunk.PushListPairs(L);
            SetField(L, mt, "__pairs");
        }
        // The upvalue here is the object translator, not this binding as in the accessors. Lua
        // marks an object for finalization only if __gc is already present when the metatable is
        // set, so it must be in place before the metatable is used.
        LuaNative.lua_pushlightuserdata(L, state.Pin(state.Objects));
        LuaNative.lua_pushcclosure(L, &ObjectTranslator.GcCallback, 1);
        SetField(L, mt, "__gc");
        // Not through the alive check: a destroyed engine object prints as "null".
        Boundary.PushEntry(state, L, new AccessorEntry(state, b.Display("ToString"), s_toString), 1);
        SetField(L, mt, "__tostring");
        LuaNative.PushString(L, type.FullName ?? type.Name);
        SetField(L, mt, "__name");
        // Scripts see no metatable, so none can call __gc on an object that lives.
        LuaNative.lua_pushboolean(L, 0);
        SetField(L, mt, "__metatable");
        // Lets a script call a delegate object like a function. __call receives the delegate
        // itself as argument 1, so the arguments for Invoke start at 2.
        if (typeof(Delegate).IsAssignableFrom(type) && type.GetMethod("Invoke") is { } invoke
            && MethodGroup.Create(state, b.Display("Invoke"), [invoke], 2) is { } call)
        {
            Boundary.PushEntry(state, L, call, BindingChunk.VarArgs);
            SetField(L, mt, "__call");
        }
        // luaL_ref pops what it references, so it is given a copy.
        LuaNative.lua_pushvalue(L, mt);
        b.MetatableRef = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
        LuaNative.lua_settop(L, top);
        return b;
    }

    /// <summary>
    /// Leaves two tables above the three caches, the class table and then its metatable. The class
    /// table itself stays empty, so each read or write of a member goes through the metatable's
    /// closures.
    /// </summary>
    public static TypeBinding CreateClassTable(LuaState state, Type type, nint L)
    {
        var b = new TypeBinding(state, type, true);
        var top = LuaNative.lua_gettop(L);
        b.MakeTables(L);
        LuaNative.lua_createtable(L, 0, 0);
        var table = LuaNative.lua_gettop(L);
        LuaNative.lua_createtable(L, 0, 4);
        var mt = LuaNative.lua_gettop(L);
        b.SetAccessors(L, mt, null, null);
        var ctors = type.GetConstructors().Cast<MethodBase>().ToList();
        // Static classes are abstract to reflection, so they get no __call either, and calling
        // such a class table is a Lua error.
        if (!type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type))
        {
            if (MethodGroup.Create(state, b.Display("new"), ctors, 2) is { } ctor)
            {
                Boundary.PushEntry(state, L, ctor, ctor.WrapArity);
                SetField(L, mt, "__call");
            }
            else if (type.IsValueType)
            {
                // Reflection lists no parameterless constructor for a struct that declares none,
                // so a struct without public constructors gets its default value from the call.
                Boundary.PushEntry(state, L, new AccessorEntry(state, b.Display("new"), MemberCompiler.DefaultValue(type)), BindingChunk.VarArgs);
                SetField(L, mt, "__call");
            }
        }
        LuaNative.PushString(L, type.FullName ?? type.Name);
        SetField(L, mt, "__name");
        // Pops the metatable, which must be on top here: SetField has consumed each value pushed
        // since it was created.
        LuaNative.lua_setmetatable(L, table);
        LuaNative.lua_pushvalue(L, table);
        b.TableRef = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
        LuaNative.lua_settop(L, top);
        return b;
    }

    /// <summary>
    /// Order matters: SetAccessors finds the tables by position, as methods, getters, setters from
    /// the bottom up.
    /// </summary>
    private void MakeTables(nint L)
    {
        // Left on the stack as three values; refs keep them.
        for (var i = 0; i < 3; i++)
        {
            LuaNative.lua_createtable(L, 0, 0);
            LuaNative.lua_pushvalue(L, -1);
            var r = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
            if (i == 0)
                _methodsRef = r;
            else if (i == 1)
                _gettersRef = r;
            else
                _settersRef = r;
        }
    }

    /// <summary>Sets __index and __newindex; a list type's also take number keys to its element entries.</summary>
    private void SetAccessors(nint L, int mt, MemberEntry? elementGet, MemberEntry? elementSet)
    {
        // The three tables sit just below the metatable (instance) or below the class table.
        var setters = _isStatic ? mt - 2 : mt - 1;
        // With an empty stack at the start, the caches are at 1, 2 and 3. An instance metatable is
        // at 4, so setters is 4 - 1 = 3; a class table at 4 pushes its metatable to 5, so setters
        // is 5 - 2 = 3.
        var getters = setters - 1;
        var methods = getters - 1;
        // Lua keeps only a raw pointer, which the garbage collector cannot see; the pinned handle
        // keeps the binding reachable and lets the fallbacks turn the pointer back into it.
        var self = _state.Pin(this);
        LuaNative.lua_pushlightuserdata(L, self);
        LuaNative.lua_pushcclosure(L, &IndexFallback, 1);
        if (elementGet is null)
        {
            _state.Chunk.PushIndexClosure(L, methods, getters);
        }
        else
        {
            Boundary.PushEntry(_state, L, elementGet, null);
            _state.Chunk.PushListIndexClosure(L, methods, getters);
        }
        SetField(L, mt, "__index");
        LuaNative.lua_pushlightuserdata(L, self);
        LuaNative.lua_pushcclosure(L, &NewIndexFallback, 1);
        if (elementSet is null)
        {
            _state.Chunk.PushNewIndexClosure(L, setters);
        }
        else
        {
            Boundary.PushEntry(_state, L, elementSet, null);
            _state.Chunk.PushListNewIndexClosure(L, setters);
        }
        SetField(L, mt, "__newindex");
    }

    /// <summary>t[name] = top, popping the value.</summary>
    private static void SetField(nint L, int t, string name)
    {
        // rawset wants the key below the value, so the name is pushed and then moved under it. Two
        // values are then on the stack above the table, which is why t must be an absolute index.
        LuaNative.PushString(L, name);
        LuaNative.Insert(L, -2);
        LuaNative.lua_rawset(L, t);
    }

    /// <summary>Stores the value on top into the cache table under name, leaving the value.</summary>
    private static void Cache(nint L, int tableRef, string name)
    {
        // The stack is now value, table; after the name is pushed the value is at -3, and after
        // its copy is pushed the table is at -3. rawset pops name and copy, and the last Pop
        // removes the table.
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, tableRef);
        LuaNative.PushString(L, name);
        LuaNative.lua_pushvalue(L, -3);
        LuaNative.lua_rawset(L, -3);
        LuaNative.Pop(L, 1);
    }

    /// <summary>
    /// An exception must not leave an unmanaged callback, so each one is turned into a Lua error
    /// here. The binding stays null until its pointer is resolved, hence the optional type name.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IndexFallback(nint L)
    {
        TypeBinding? b = null;
        try
        {
            b = (TypeBinding)GCHandle.FromIntPtr(LuaNative.lua_touserdata(L, LuaNative.UpvalueIndex(1))).Target!;
            return b.Index(L);
        }
        catch (Exception e)
        {
            return Boundary.PushError(L, e, b?.Type.Name);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NewIndexFallback(nint L)
    {
        TypeBinding? b = null;
        try
        {
            b = (TypeBinding)GCHandle.FromIntPtr(LuaNative.lua_touserdata(L, LuaNative.UpvalueIndex(1))).Target!;
            return b.NewIndex(L);
        }
        catch (Exception e)
        {
            return Boundary.PushError(L, e, b?.Type.Name);
        }
    }

    // Stack: (o, k)
    private int Index(nint L)
    {
        // The lookup order decides which member wins: nested type, constant, method or extension
        // method, then property or field. Only when all fail does the key go to an indexer.
        if (LuaNative.lua_type(L, 2) == LuaNative.TString)
        {
            var name = LuaNative.ToStringOrNull(L, 2)!;
            if (_isStatic)
            {
                if (Type.GetNestedType(name, BindingFlags.Public) is { } nested)
                {
                    _state.Objects.PushClassTable(L, nested);
                    Cache(L, _methodsRef, name);
                    return 1;
                }
                // A constant cannot change, so its value itself is cached, with no getter entry. A
                // constant false stays uncached and is looked up at each read.
                if (Type.GetField(name, StaticFlags) is { IsLiteral: true } literal)
                {
                    var value = literal.GetRawConstantValue();
                    LuaConvert.Push(L, _state, value);
                    // false marks a getter in the methods table.
                    if (value is not false)
                        Cache(L, _methodsRef, name);
                    return 1;
                }
            }
            var flags = _isStatic ? StaticFlags : InstanceFlags;
            // GetMethods also returns base methods hidden by a derived one. If Base and Derived
            // both declare F(int), they share the key "System.Int32" and only Derived's stays;
            // F(string) has another key and remains as an overload.
            var methods = Distinct(Type.GetMethods(flags).Where(m => m.Name == name));
            var extensions = _isStatic ? null : _state.Types.ExtensionMethods(name, Type);
            if (MethodGroup.Create(_state, Display(name), methods, _isStatic ? 1 : 2, extensions) is { } group)
            {
                Boundary.PushEntry(_state, L, group, group.WrapArity);
                Cache(L, _methodsRef, name);
                return 1;
            }
            if (FindData(name, flags, write: false) is { } member)
            {
                // Two entries are needed: the getter under the name in getters, and false under it
                // in methods to send later reads there. Both pushed values are popped again, so
                // the getter runs on the original (o, k).
                var getter = new AccessorEntry(_state, Display(name), MemberCompiler.Getter(member, Display(name)));
                Boundary.PushEntry(_state, L, getter, null);
                Cache(L, _gettersRef, name);
                LuaNative.Pop(L, 1);
                LuaNative.lua_pushboolean(L, 0);
                Cache(L, _methodsRef, name);
                LuaNative.Pop(L, 1);
                return InvokeNamed(getter, L);
            }
        }
        bool isName = LuaNative.lua_type(L, 2) == LuaNative.TString;
        // A text key reaches the indexer only after the member lookup failed, so real members win
        // over keys of the same text. The result is not cached, since the content behind an
        // indexer can change.
        if (!_isStatic && IndexerGet is { } indexer && (!isName || AcceptsStringKey))
            return indexer.Invoke(L);
        if (isName)
        {
            // Members never change once bound, so a name that is none is remembered as none,
            // as a found member is (an assembly registered later does not refresh either).
            _state.Chunk.PushNoMember(L);
            Cache(L, _gettersRef, LuaNative.ToStringOrNull(L, 2)!);
            LuaNative.Pop(L, 1);
        }
        LuaNative.lua_pushnil(L);
        return 1;
    }

    /// <summary>A first access reads as every later one: a failure names the member, as the cached entry's does.</summary>
    private static int InvokeNamed(MemberEntry entry, nint L)
    {
        // Caught here because the catch in the fallback would report only the type's name.
        try
        {
            return entry.Invoke(L);
        }
        catch (Exception e)
        {
            return Boundary.PushError(L, e, entry.Name);
        }
    }

    // Stack: (o, k, v)
    private int NewIndex(nint L)
    {
        string? name = null;
        if (LuaNative.lua_type(L, 2) == LuaNative.TString)
        {
            name = LuaNative.ToStringOrNull(L, 2)!;
            // Methods, constants, readonly fields and properties without a public setter are not
            // found here, so assigning to them ends in the indexer or the error below.
            if (FindData(name, _isStatic ? StaticFlags : InstanceFlags, write: true) is { } member)
            {
                var setter = new AccessorEntry(_state, Display(name), MemberCompiler.Setter(member, Display(name)));
                Boundary.PushEntry(_state, L, setter, null);
                Cache(L, _settersRef, name);
                LuaNative.Pop(L, 1);
                // Drops the key, leaving (o, v), the layout the setter entry reads.
                LuaNative.Remove(L, 2);
                return InvokeNamed(setter, L);
            }
        }
        // The stack (o, k, v) already matches set_Item: receiver first, then index and value from
        // position 2.
        if (!_isStatic && IndexerSet is { } indexer && (name is null || AcceptsStringKey))
            return indexer.Invoke(L);
        // For a key that is not text the message shows the key's Lua type in place of a member
        // name.
        throw new LuaBindingException($"cannot set '{Display(name ?? LuaConvert.TypeNameAt(L, 2, _state))}': no writable member of that name");
    }

    /// <summary>
    /// Built at the first access that needs it, from all get_Item overloads, so types never indexed
    /// do not pay for it.
    /// </summary>
    private MethodGroup? IndexerGet => _indexerGet ??= MethodGroup.Create(_state, Display("get_Item"), Type.GetMethods(InstanceFlags).Where(m => m.Name == "get_Item"), 2);

    private MethodGroup? IndexerSet => _indexerSet ??= MethodGroup.Create(_state, Display("set_Item"), Type.GetMethods(InstanceFlags).Where(m => m.Name == "set_Item"), 2);

    /// <summary>Whether a text key goes to the indexer (one taking a string or an object), decided once per type.</summary>
    private bool AcceptsStringKey => _acceptsStringKey ??=
        Type.GetMethods(InstanceFlags).Any(m => m.Name == "get_Item" && m.GetParameters() is [var p] && (p.ParameterType == typeof(string) || p.ParameterType == typeof(object)));

    /// <summary>
    /// Null until first asked. The answer comes from get_Item's single parameter and is used for
    /// reads and writes alike.
    /// </summary>
    private bool? _acceptsStringKey;

    /// <summary>
    /// Finds the property or field behind a name, or null. Properties are tried first; indexers are
    /// left out because they take arguments, and the accessor asked for must itself be public.
    /// </summary>
    private MemberInfo? FindData(string name, BindingFlags flags, bool write)
    {
        // A property redeclared with new in a derived class can appear beside the base one, so the
        // deepest declaration is taken, as C# does through the derived type.
        var property = Type.GetProperties(flags)
            .Where(p => p.Name == name && p.GetIndexParameters().Length == 0 && (write ? p.SetMethod?.IsPublic == true : p.GetMethod?.IsPublic == true))
            .OrderByDescending(p => Depth(p.DeclaringType))
            .FirstOrDefault();
        if (property is not null)
            return property;
        var field = Type.GetFields(flags)
            .Where(f => f.Name == name && !f.IsLiteral && (!write || !f.IsInitOnly))
            .OrderByDescending(f => Depth(f.DeclaringType))
            .FirstOrDefault();
        return field;
    }

    /// <summary>Drops methods hidden by a derived class's method of the same signature.</summary>
    private static IEnumerable<MethodBase> Distinct(IEnumerable<MethodInfo> methods) =>
        methods.OrderByDescending(m => Depth(m.DeclaringType))
            .GroupBy(m => string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName ?? p.ParameterType.Name)))
            .Select(g => (MethodBase)g.First());

    /// <summary>
    /// Counts the type and its bases: object gives 1, a class directly under it 2, and null 0. A
    /// larger number means more derived.
    /// </summary>
    private static int Depth(Type? t)
    {
        var d = 0;
        for (; t is not null; t = t.BaseType)
            d++;
        return d;
    }
}
