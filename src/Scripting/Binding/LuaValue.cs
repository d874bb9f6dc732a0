using System.Runtime.CompilerServices;
using static System.Linq.Expressions.Expression;

namespace Scripting.Binding;

/// <summary>Typed pushes and reads for generic callers: common types inline, the rest compiled once per type.</summary>
/// <remarks>The typeof tests fold away for each value-type instantiation, so a long pushes without boxing.</remarks>
internal static class LuaValue<T>
{
    private static Action<nint, LuaState, T>? s_push;
    private static Func<nint, LuaState, ArgInfo, T>? s_read;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(nint L, LuaState s, T value)
    {
        if (typeof(T) == typeof(long))
            LuaNative.lua_pushinteger(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(int))
            LuaNative.lua_pushinteger(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(double))
            LuaNative.lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(float))
            LuaNative.lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(bool))
            LuaConvert.PushBool(L, Unsafe.As<T, bool>(ref value));
        else if (typeof(T) == typeof(string))
            LuaNative.PushString(L, Unsafe.As<string?>(value));
        else
            (s_push ??= CompilePush())(L, s, value);
    }

    /// <summary>The call's one result on top; nil or none reads as the type's default.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Result(nint L, LuaState s, ArgInfo info)
    {
        if (LuaNative.lua_type(L, -1) <= LuaNative.TNil)
            return default!;
        if (typeof(T) == typeof(long))
        {
            var v = LuaConvert.ToInteger(L, -1, info, long.MinValue, long.MaxValue);
            return Unsafe.As<long, T>(ref v);
        }
        if (typeof(T) == typeof(int))
        {
            var v = (int)LuaConvert.ToInteger(L, -1, info, int.MinValue, int.MaxValue);
            return Unsafe.As<int, T>(ref v);
        }
        if (typeof(T) == typeof(double))
        {
            var v = LuaConvert.ToNumber(L, -1, info);
            return Unsafe.As<double, T>(ref v);
        }
        if (typeof(T) == typeof(bool))
        {
            var v = LuaConvert.ToBool(L, -1, info);
            return Unsafe.As<bool, T>(ref v);
        }
        return (s_read ??= CompileRead())(L, s, info);
    }

    private static Action<nint, LuaState, T> CompilePush()
    {
        var (l, s, v) = (Parameter(typeof(nint)), Parameter(typeof(LuaState)), Parameter(typeof(T)));
        return Lambda<Action<nint, LuaState, T>>(MemberCompiler.PushValue(typeof(T), v, l, s), l, s, v).Compile();
    }

    private static Func<nint, LuaState, ArgInfo, T> CompileRead()
    {
        var (l, s, info) = (Parameter(typeof(nint)), Parameter(typeof(LuaState)), Parameter(typeof(ArgInfo)));
        return Lambda<Func<nint, LuaState, ArgInfo, T>>(MemberCompiler.Read(typeof(T), Constant(-1), info, l, s), l, s, info).Compile();
    }
}
