using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Scripting.Binding;

/// <summary>
/// Host arrays, <see cref="IList{T}"/> and <see cref="IReadOnlyList{T}"/> as Lua sees them: elements read and written
/// with the host's 0-based integer indices, <c>#a</c> their count.
/// </summary>
/// <remarks>
/// An index outside 0 .. count − 1, an index that is no integer and a value that does not convert to the element type
/// are Lua errors naming the index, the count or the expected type. A read of a number, string, boolean or host object
/// element allocates nothing on the host side.
/// </remarks>
internal static unsafe class ListElements
{
    /// <summary>The element type of an array or list type, or null; <paramref name="writable"/> tells whether elements can be set.</summary>
    public static Type? ElementType(Type t, out bool writable)
    {
        writable = false;
        if (t.IsSZArray)
        {
            var e = t.GetElementType()!;
            writable = true;
            return Fits(e) ? e : null;
        }
        Type? readOnly = null;
        foreach (var i in t.GetInterfaces())
        {
            if (!i.IsGenericType)
                continue;
            var definition = i.GetGenericTypeDefinition();
            if (definition == typeof(IList<>) && Fits(i.GetGenericArguments()[0]))
            {
                writable = true;
                return i.GetGenericArguments()[0];
            }
            if (definition == typeof(IReadOnlyList<>) && Fits(i.GetGenericArguments()[0]))
                readOnly ??= i.GetGenericArguments()[0];
        }
        return readOnly;
    }

    private static bool Fits(Type t) => !t.IsPointer && !t.IsByRefLike && !t.IsFunctionPointer;

    /// <summary>The element read, element write and count entries of a list type.</summary>
    public static (MemberEntry Get, MemberEntry Set, MemberEntry Count) Entries(LuaState state, Type listType, Type element)
    {
        var name = DisplayName(listType);
        MemberEntry Make(Type definition) => (MemberEntry)Activator.CreateInstance(definition.MakeGenericType(element), state, name)!;
        return (Make(typeof(ElementGet<>)), Make(typeof(ElementSet<>)), Make(typeof(ElementCount<>)));
    }

    /// <summary>A type as C# writes it: "Int32[]", "List&lt;String&gt;".</summary>
    public static string DisplayName(Type t)
    {
        if (t.IsArray)
            return DisplayName(t.GetElementType()!) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        if (!t.IsGenericType)
            return t.Name;
        var name = t.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", t.GetGenericArguments().Select(DisplayName)) + ">";
    }

    /// <summary>The integer index at 2; the Lua side has already seen that it is a number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Index(nint L, string name)
    {
        int isnum;
        var i = LuaNative.lua_tointegerx(L, 2, &isnum);
        if (isnum == 0)
            ThrowBadIndex(L, name);
        return i;
    }

    [DoesNotReturn, MethodImpl(MethodImplOptions.NoInlining)]
    public static void ThrowBadIndex(nint L, string name) =>
        throw new LuaBindingException($"bad index {LuaNative.ToStringOrNull(L, 2)} to '{name}' (number has no integer representation)");

    [DoesNotReturn, MethodImpl(MethodImplOptions.NoInlining)]
    public static void ThrowRange(string name, long index, int count) =>
        throw new LuaBindingException($"index {index} out of range for '{name}' of length {count}");

    [DoesNotReturn, MethodImpl(MethodImplOptions.NoInlining)]
    public static void ThrowBadSelf(nint L, LuaState s, string name) =>
        throw new LuaBindingException($"bad self to '{name}' ({name} expected, got {LuaConvert.TypeNameAt(L, 1, s)})");

    [DoesNotReturn, MethodImpl(MethodImplOptions.NoInlining)]
    public static void ThrowReadOnly(string name, long index) =>
        throw new LuaBindingException($"cannot set index {index} of '{name}': it is read-only");

    [DoesNotReturn, MethodImpl(MethodImplOptions.NoInlining)]
    public static void ThrowBadValue(nint L, LuaState s, string name, long index, Type element) =>
        throw new LuaBindingException($"bad value for index {index} of '{name}' ({LuaConvert.Mismatch(L, 3, s, element)})");
}

/// <summary>list[i] from Lua. Stack: (list, index).</summary>
internal sealed class ElementGet<T>(LuaState state, string name) : MemberEntry(state, name)
{
    public override int Invoke(nint L)
    {
        var o = State.Objects.Get(L, 1);
        var i = ListElements.Index(L, Name);
        T value;
        if (o is T[] array)
        {
            if ((ulong)i >= (ulong)array.Length)
                ListElements.ThrowRange(Name, i, array.Length);
            value = array[i];
        }
        else if (o is IList<T> list)
        {
            if ((ulong)i >= (ulong)list.Count)
                ListElements.ThrowRange(Name, i, list.Count);
            value = list[(int)i];
        }
        else if (o is IReadOnlyList<T> readOnly)
        {
            if ((ulong)i >= (ulong)readOnly.Count)
                ListElements.ThrowRange(Name, i, readOnly.Count);
            value = readOnly[(int)i];
        }
        else
        {
            ListElements.ThrowBadSelf(L, State, Name);
            return 0;
        }
        LuaValue<T>.PushPlain(L, State, value);
        return 1;
    }
}

/// <summary>list[i] = v from Lua. Stack: (list, index, value).</summary>
internal sealed class ElementSet<T>(LuaState state, string name) : MemberEntry(state, name)
{
    private readonly ArgInfo _value = new(name + " element", 1, typeof(T));

    public override int Invoke(nint L)
    {
        var o = State.Objects.Get(L, 1);
        var i = ListElements.Index(L, Name);
        var count = o switch
        {
            T[] a => a.Length,
            IList<T> l => l.IsReadOnly ? -1 : l.Count,
            IReadOnlyList<T> => -1,
            _ => -2,
        };
        if (count == -2)
            ListElements.ThrowBadSelf(L, State, Name);
        if (count == -1)
            ListElements.ThrowReadOnly(Name, i);
        if ((ulong)i >= (ulong)count)
            ListElements.ThrowRange(Name, i, count);
        if (OverloadResolver.Cost(L, 3, State, typeof(T)) < 0)
            ListElements.ThrowBadValue(L, State, Name, i, typeof(T));
        var value = LuaValue<T>.ReadTop(L, State, _value);
        if (o is T[] array)
            array[i] = value;
        else
            ((IList<T>)o!)[(int)i] = value;
        return 0;
    }
}

/// <summary>#list from Lua. Stack: (list, ...).</summary>
internal sealed class ElementCount<T>(LuaState state, string name) : MemberEntry(state, name)
{
    public override int Invoke(nint L)
    {
        var count = State.Objects.Get(L, 1) switch
        {
            T[] a => a.Length,
            IList<T> l => l.Count,
            IReadOnlyList<T> r => r.Count,
            _ => -1,
        };
        if (count < 0)
            ListElements.ThrowBadSelf(L, State, Name);
        LuaNative.lua_pushinteger(L, count);
        return 1;
    }
}
