/*
 * Indexes the exported types of registered assemblies and exposes them to scripts as nested
 * namespace tables. Register fills the name, namespace and extension dictionaries and creates a
 * global table only for each root namespace. Deeper tables and class tables come into being when a
 * script first reads them: the namespace's __index runs NamespaceEntry.Invoke, which consults the
 * dictionaries and stores the result in the table. TypeBinding asks ExtensionMethods for the
 * extensions that fit a type.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Scripting.Binding;

/// <summary>The host classes of the registered assemblies by full name, their namespaces as Lua tables, and their extension methods.</summary>
internal sealed class TypeRegistry(LuaState state)
{
    private readonly LuaState _state = state;
    private readonly Dictionary<string, Type> _typesByName = new();
    private readonly HashSet<string> _namespaces = new();
    private readonly Dictionary<string, List<MethodInfo>> _extensions = new();
    private readonly HashSet<Assembly> _assemblies = new();

    /// <summary>Registers the public classes and extension methods of the assembly; see <see cref="LuaState.RegisterAssembly"/>.</summary>
    public void Register(Assembly assembly)
    {
        var L = _state.MainL;
        // Registering the same assembly again does nothing.
        if (!_assemblies.Add(assembly))
            return;
        foreach (var type in assembly.GetExportedTypes())
        {
            // Nested types are reached through their outer class table, and an open generic type
            // cannot be instantiated as it stands.
            if (type.IsNested || type.IsGenericTypeDefinition)
                continue;
            // A static class is abstract and sealed in metadata, and the C# compiler marks it with
            // ExtensionAttribute when it holds extension methods. It is still registered as a
            // class below.
            if (type.IsAbstract && type.IsSealed && type.IsDefined(typeof(ExtensionAttribute), false))
                AddExtensions(type);
            var ns = type.Namespace;
            if (string.IsNullOrEmpty(ns))
            {
                _state.Objects.PushClassTable(L, type);
                _state.RawSetGlobal(type.Name);
                continue;
            }
            _typesByName[ns + "." + type.Name] = type;
            // Every prefix is recorded: "A.B.C" adds "A", "A.B" and "A.B.C", so A.B resolves even
            // if no type lives directly in it.
            var parts = ns.Split('.');
            for (var i = 1; i <= parts.Length; i++)
                _namespaces.Add(string.Join(".", parts, 0, i));
            var root = parts[0];
            // An existing global of that name is kept. If it is a namespace table from an earlier
            // assembly, it finds the new types too, since its entry reads the shared dictionaries
            // at each miss.
            if (!_state.RawHasGlobal(root))
            {
                PushNamespaceTable(L, root);
                _state.RawSetGlobal(root);
            }
        }
    }

    private void AddExtensions(Type type)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (!m.IsDefined(typeof(ExtensionAttribute), false) || m.GetParameters().Length == 0)
                continue;
            if (!_extensions.TryGetValue(m.Name, out var list))
                _extensions[m.Name] = list = new();
            list.Add(m);
        }
    }

    /// <summary>
    /// Null when no extension has the name; otherwise a lazy filter, possibly empty, on the first
    /// parameter. An extension on IEnumerable is thus offered for ArrayList.
    /// </summary>
    public IEnumerable<MethodInfo>? ExtensionMethods(string name, Type type) =>
        _extensions.TryGetValue(name, out var list)
            ? list.Where(m => m.GetParameters()[0].ParameterType.IsAssignableFrom(type))
            : null;

    /// <summary>
    /// Leaves a new table on the stack at each call; reuse depends on the caller storing it.
    /// </summary>
    private unsafe void PushNamespaceTable(nint L, string ns)
    {
        LuaNative.lua_createtable(L, 0, 0);
        LuaNative.lua_createtable(L, 0, 1);
        LuaNative.PushString(L, "__index");
        LuaNative.lua_pushlightuserdata(L, _state.Pin(new NamespaceEntry(this, ns)));
        LuaNative.lua_pushcclosure(L, &Boundary.Dispatch, 1);
        _state.Chunk.WrapTop(L, 2);
        LuaNative.lua_rawset(L, -3);
        LuaNative.lua_setmetatable(L, -2);
    }

    /// <summary>Resolves `ns.Key` to a class table or a deeper namespace table, caching it in the namespace table.</summary>
    private sealed class NamespaceEntry(TypeRegistry registry, string ns) : MemberEntry(registry._state, ns)
    {
        public override int Invoke(nint L)
        {
            if (LuaNative.lua_type(L, 2) != LuaNative.TString)
            {
                LuaNative.lua_pushnil(L);
                return 1;
            }
            var key = LuaNative.ToStringOrNull(L, 2)!;
            var full = Name + "." + key;
            // A type wins over a namespace of the same full name.
            if (registry._typesByName.TryGetValue(full, out var type))
            {
                State.Objects.PushClassTable(L, type);
            }
            else if (registry._namespaces.Contains(full))
            {
                registry.PushNamespaceTable(L, full);
            }
            else
            {
                // A miss is not stored, so the name can still resolve after a later Register.
                LuaNative.lua_pushnil(L);
                return 1;
            }
            // Cached only in a table: a script may call the metamethod with any value as the namespace.
            if (LuaNative.lua_type(L, 1) == LuaNative.TTable)
            {
                LuaNative.lua_pushvalue(L, 2);
                LuaNative.lua_pushvalue(L, -2);
                LuaNative.lua_rawset(L, 1);
            }
            return 1;
        }
    }
}
