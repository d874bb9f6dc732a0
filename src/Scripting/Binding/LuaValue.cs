using System.Runtime.CompilerServices;
using static System.Linq.Expressions.Expression;

namespace Scripting.Binding;

/// <summary>Typed pushes and reads for generic callers: common types inline, the rest compiled once per type.</summary>
/// <remarks>
/// The typeof tests fold away for each value-type instantiation, so a long pushes without boxing.
/// Callers hold no try block (the runtime calls native code out of line inside one), so whatever may throw
/// here first cuts the stack back to where the caller's call began: below the handler, the function and the arguments.
/// </remarks>
internal static unsafe class LuaValue<T>
{
    private static Action<nint, LuaState, T>? s_push;
    private static Func<nint, LuaState, ArgInfo, T>? s_read;

    /// <summary>Pushes argument number <paramref name="position"/> (1-based) of a call set up by <see cref="LuaFunction.PushForCall"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(nint L, LuaState s, T value, int position)
    {
        if (!TryPushInline(L, value))
            PushOther(L, s, value, position);
    }

    /// <summary>Pushes a value where a failure leaves nothing to cut back (an element read, a result).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushPlain(nint L, LuaState s, T value)
    {
        if (!TryPushInline(L, value))
            (s_push ??= CompilePush())(L, s, value);
    }

    /// <summary>Reads the value on top of the stack as <typeparamref name="T"/>, naming the place by <paramref name="info"/>.</summary>
    public static T ReadTop(nint L, LuaState s, ArgInfo info) => (s_read ??= CompileRead())(L, s, info);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryPushInline(nint L, T value)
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
            return false;
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void PushOther(nint L, LuaState s, T value, int position)
    {
        // Handler, function and the arguments before this one lie above the call's start.
        var top = LuaNative.lua_gettop(L) - position - 1;
        try
        {
            (s_push ??= CompilePush())(L, s, value);
        }
        catch
        {
            LuaNative.lua_settop(L, top);
            throw;
        }
    }

    /// <summary>The call's one result on top, then result and handler popped; nil or none reads as the type's default.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Result(nint L, LuaState s, ArgInfo info)
    {
        int ok;
        if (typeof(T) == typeof(long))
        {
            var v = LuaNative.lua_tointegerx(L, -1, &ok);
            if (ok != 0)
            {
                LuaNative.lua_settop_plain(L, -3);
                return Unsafe.As<long, T>(ref v);
            }
        }
        else if (typeof(T) == typeof(int))
        {
            var v = LuaNative.lua_tointegerx(L, -1, &ok);
            if (ok != 0 && v is >= int.MinValue and <= int.MaxValue)
            {
                LuaNative.lua_settop_plain(L, -3);
                var i = (int)v;
                return Unsafe.As<int, T>(ref i);
            }
        }
        else if (typeof(T) == typeof(double))
        {
            var v = LuaNative.lua_tonumberx(L, -1, &ok);
            if (ok != 0)
            {
                LuaNative.lua_settop_plain(L, -3);
                return Unsafe.As<double, T>(ref v);
            }
        }
        else if (typeof(T) == typeof(bool))
        {
            if (LuaNative.lua_type(L, -1) == LuaNative.TBoolean)
            {
                var v = LuaNative.lua_toboolean(L, -1) != 0;
                LuaNative.lua_settop_plain(L, -3);
                return Unsafe.As<bool, T>(ref v);
            }
        }
        return ResultOther(L, s, info);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T ResultOther(nint L, LuaState s, ArgInfo info)
    {
        try
        {
            if (LuaNative.lua_type(L, -1) <= LuaNative.TNil)
                return default!;
            return (s_read ??= CompileRead())(L, s, info);
        }
        finally
        {
            LuaNative.lua_settop(L, -3);
        }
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
