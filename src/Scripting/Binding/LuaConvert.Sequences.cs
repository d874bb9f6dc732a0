using System.Collections.Concurrent;
using System.Reflection;

namespace Scripting.Binding;

internal static partial class LuaConvert
{
    private delegate object SequenceReader(nint L, int idx, LuaState s, ArgInfo info);

    // One reader per target type, made once; null for a type that is no set, list or array.
    private static readonly ConcurrentDictionary<Type, SequenceReader?> s_sequences = new();

    /// <summary>
    /// The reader that turns a Lua array (keys 1 to n) into <paramref name="t"/>: a <see cref="HashSet{T}"/> for
    /// <c>ISet</c>, <c>IReadOnlySet</c> and <c>HashSet</c>; a <see cref="List{T}"/> for the list and collection
    /// interfaces and <c>List</c>; a one-dimensional array. None for any other type.
    /// </summary>
    private static SequenceReader? SequenceOf(Type t) => s_sequences.GetOrAdd(t, MakeSequenceReader);

    private static SequenceReader? MakeSequenceReader(Type t)
    {
        string method;
        Type element;
        if (t.IsSZArray)
        {
            method = nameof(ReadArray);
            element = t.GetElementType()!;
        }
        else if (t.IsGenericType && t.GetGenericArguments() is [var e])
        {
            var def = t.GetGenericTypeDefinition();
            element = e;
            if (def == typeof(ISet<>) || def == typeof(IReadOnlySet<>) || def == typeof(HashSet<>))
            {
                method = nameof(ReadSet);
            }
            else if (def == typeof(IList<>) || def == typeof(ICollection<>) || def == typeof(IEnumerable<>)
                || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>) || def == typeof(List<>))
            {
                method = nameof(ReadList);
            }
            else
            {
                return null;
            }
        }
        else
        {
            return null;
        }
        return typeof(LuaConvert).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(element).CreateDelegate<SequenceReader>();
    }

    private static object ReadSet<T>(nint L, int idx, LuaState s, ArgInfo info)
    {
        var set = new HashSet<T>();
        Fill(L, idx, s, info, set);
        return set;
    }

    private static object ReadList<T>(nint L, int idx, LuaState s, ArgInfo info)
    {
        var list = new List<T>();
        Fill(L, idx, s, info, list);
        return list;
    }

    private static object ReadArray<T>(nint L, int idx, LuaState s, ArgInfo info)
    {
        var list = new List<T>();
        Fill(L, idx, s, info, list);
        return list.ToArray();
    }

    // Each element converts as an argument of the element type would; a bad one fails the whole conversion.
    private static void Fill<T>(nint L, int idx, LuaState s, ArgInfo info, ICollection<T> into)
    {
        if (idx < 0)
            idx = LuaNative.lua_gettop(L) + idx + 1;
        var n = (long)LuaNative.lua_rawlen(L, idx);
        for (long i = 1; i <= n; i++)
        {
            LuaNative.lua_rawgeti(L, idx, i);
            try
            {
                into.Add((T)ToClr(L, -1, s, info, typeof(T))!);
            }
            finally
            {
                LuaNative.Pop(L, 1);
            }
        }
    }
}
