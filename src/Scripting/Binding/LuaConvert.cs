/*
 * Moves values between the Lua stack and the host in both directions, with typed readers for known
 * types and Push, ToObject and ToClr for types known only at run time. ToClr is the centre: it
 * picks a conversion from the Lua type and the target type, and hands tables to sequence readers
 * that call ToClr again for each element. Failures leave as LuaBindingException, worded from the
 * ArgInfo of the place being read and the Lua type found there. Readers leave the stack height as
 * they found it, and tables and functions are kept beyond the call through registry references.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Scripting.Binding;

/// <summary>Conversions between Lua stack values and host values.</summary>
/// <remarks>
/// Rules: Lua integers go to integral parameters within their range; floats go to integral parameters only when
/// they hold an exact integer; numeric strings are accepted where a number is expected (as Lua's own library does);
/// nil goes to reference and nullable parameters; strings go to string, byte[] and enums (by name); integers to enums;
/// functions to delegates; arrays (tables 1..n) to sets, lists and arrays; other tables to interfaces; byte[] results cross as Lua strings; enums cross as integers.
/// </remarks>
internal static unsafe partial class LuaConvert
{
    // ---- hot, typed reads ----

    public static T Self<T>(nint L, LuaState s, ArgInfo info)
    {
        // Index 1 holds the receiver. A null or an object of another type fails the test below and
        // ends in Bad.
        var o = s.Objects.Get(L, 1);
        if (o is T t)
        {
            // The host object can outlive the engine object it stands for, so a matching type is
            // not enough and a dead one gets its own message.
            if (o is Platform.EngineObject { IsAlive: false })
                ThrowDestroyed(info, o);
            return t;
        }
        throw Bad(info, L, 1, s);
    }

    /// <summary>Self of a class type that no engine object can be: no liveness test needed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? SelfObject(nint L, LuaState s) => s.Objects.Get(L, 1);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ThrowBadSelf(nint L, LuaState s, ArgInfo info) => throw Bad(info, L, 1, s);

    /// <summary>Whether a value of <paramref name="t"/> may be an engine object, which needs the liveness test.</summary>
    public static bool MayBeEngineObject(Type t) =>
        t.IsValueType || t.IsInterface || typeof(Platform.EngineObject).IsAssignableFrom(t) || t.IsAssignableFrom(typeof(Platform.EngineObject));

    /// <summary>
    /// Accepts what lua_tointegerx accepts: integers, floats with an exact integer value and
    /// strings of either, so 3.0 and "3" give 3 while 3.5 fails. Both bounds are inclusive.
    /// </summary>
    public static long ToInteger(nint L, int idx, ArgInfo info, long min, long max)
    {
        int isnum;
        var v = LuaNative.lua_tointegerx(L, idx, &isnum);
        // A failed conversion also returns 0, so only the flag tells it from a real 0.
        if (isnum == 0)
            ThrowNotInteger(L, idx, info);
        // This test lets ToClr narrow the result afterwards without overflow: 300 for a byte stops
        // here, not in Convert.ChangeType.
        if (v < min || v > max)
            ThrowRange(info, v);
        return v;
    }

    /// <summary>
    /// Numeric strings pass too, since lua_tonumberx converts them.
    /// </summary>
    public static double ToNumber(nint L, int idx, ArgInfo info)
    {
        int isnum;
        var v = LuaNative.lua_tonumberx(L, idx, &isnum);
        if (isnum == 0)
            throw BadExpected(info, "number", L, idx);
        return v;
    }

    public static bool ToBool(nint L, int idx, ArgInfo info)
    {
        // The type is tested first because lua_toboolean goes by truthiness: without the test, 0
        // and "" would read as true.
        if (LuaNative.lua_type(L, idx) != LuaNative.TBoolean)
            throw BadExpected(info, "boolean", L, idx);
        return LuaNative.lua_toboolean(L, idx) != 0;
    }

    /// <summary>
    /// Numbers are accepted and read as their text. Nil and an absent argument both give null,
    /// because lua_type returns a value below nil for an empty slot.
    /// </summary>
    public static string? ToStr(nint L, int idx, ArgInfo info)
    {
        var t = LuaNative.lua_type(L, idx);
        if (t is LuaNative.TString or LuaNative.TNumber)
            return LuaNative.ToStringOrNull(L, idx);
        if (t <= LuaNative.TNil)
            return null;
        throw BadExpected(info, "string", L, idx);
    }

    /// <summary>
    /// Collects the arguments from idx to the top of the stack. The arithmetic needs a positive
    /// idx: with idx 3 and top 5 the result has 3 elements, and stack slot 4 goes to element 1. One
    /// bad argument fails the whole call.
    /// </summary>
    public static T[] ToParams<T>(nint L, int idx, LuaState s, ArgInfo info)
    {
        var top = LuaNative.lua_gettop(L);
        if (idx > top)
            return [];
        var result = new T[top - idx + 1];
        for (var i = idx; i <= top; i++)
            result[i - idx] = (T)ToClr(L, i, s, info, typeof(T))!;
        return result;
    }

    // ---- pushes ----

    public static void PushBool(nint L, bool b) => LuaNative.lua_pushboolean(L, b ? 1 : 0);

    public static void PushBytes(nint L, byte[]? b)
    {
        if (b is null)
            LuaNative.lua_pushnil(L);
        else
            LuaNative.PushBytes(L, b);
    }

    /// <summary>Pushes any host value by the rules above.</summary>
    public static void Push(nint L, LuaState s, object? o)
    {
        // Cases match the boxed type exactly, so a boxed enum does not match int or long and
        // reaches the Enum case. That case must stay above IConvertible, which enums implement and
        // IsNumeric accepts.
        switch (o)
        {
            case null:
                LuaNative.lua_pushnil(L);
                return;
            case string str:
                LuaNative.PushString(L, str);
                return;
            case bool b:
                PushBool(L, b);
                return;
            case int i:
                LuaNative.lua_pushinteger(L, i);
                return;
            case long l:
                LuaNative.lua_pushinteger(L, l);
                return;
            case double d:
                LuaNative.lua_pushnumber(L, d);
                return;
            case float f:
                LuaNative.lua_pushnumber(L, f);
                return;
            case byte[] bytes:
                LuaNative.PushBytes(L, bytes);
                return;
            case LuaRef r:
                r.PushTo(L, s);
                return;
            case Enum e:
                LuaNative.lua_pushinteger(L, EnumToLong(e));
                return;
            case IConvertible c when IsNumeric(o.GetType()):
                // A ulong can exceed the signed 64-bit range of a Lua integer and a decimal can
                // have a fraction, so both go as floats, losing precision beyond a double. The
                // other types that get here fit a long.
                if (o is decimal or ulong)
                    LuaNative.lua_pushnumber(L, c.ToDouble(null));
                else
                    LuaNative.lua_pushinteger(L, c.ToInt64(null));
                return;
            default:
                s.Objects.Push(L, o);
                return;
        }
    }

    /// <summary>
    /// Convert.ToInt64 would throw for a ulong-based enum value above long.MaxValue, so its bits
    /// are reinterpreted instead: ulong.MaxValue becomes -1.
    /// </summary>
    private static long EnumToLong(Enum e) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) == TypeCode.UInt64
            ? unchecked((long)Convert.ToUInt64(e))
            : Convert.ToInt64(e);

    // ---- general conversions ----

    /// <summary>The natural host value of a Lua value: nil, bool, long, double, string, LuaTable, LuaFunction or the host object.</summary>
    public static object? ToObject(nint L, int idx, LuaState s)
    {
        switch (LuaNative.lua_type(L, idx))
        {
            case LuaNative.TBoolean:
                return LuaNative.lua_toboolean(L, idx) != 0;
            case LuaNative.TNumber:
                // The Lua subtype decides, not the value: 3 gives a long and 3.0 a double.
                if (LuaNative.lua_isinteger(L, idx) != 0)
                    return LuaNative.lua_tointegerx(L, idx, null);
                return LuaNative.lua_tonumberx(L, idx, null);
            case LuaNative.TString:
                return LuaNative.ToStringOrNull(L, idx);
            case LuaNative.TTable:
                return new LuaTable(s, RefAt(L, idx));
            case LuaNative.TFunction:
                return new LuaFunction(s, RefAt(L, idx));
            case LuaNative.TUserData:
                return s.Objects.Get(L, idx);
            case LuaNative.TLightUserData:
                return LuaNative.lua_touserdata(L, idx);
            default:
                return null;
        }
    }

    /// <summary>Converts the value at idx to <paramref name="t"/>, or throws a binding error naming the argument.</summary>
    public static object? ToClr(nint L, int idx, LuaState s, ArgInfo info, Type t)
    {
        var lt = LuaNative.lua_type(L, idx);
        var inner = Nullable.GetUnderlyingType(t);
        // Covers nil and an absent value. It runs before the unwrapping below, which would lose
        // the fact that the target is nullable.
        if (lt <= LuaNative.TNil)
        {
            if (!t.IsValueType || inner is not null)
                return null;
            throw Bad(info, L, idx, s, t);
        }
        t = inner ?? t;
        if (t == typeof(object))
            return ToObject(L, idx, s);
        switch (lt)
        {
            case LuaNative.TBoolean:
                if (t == typeof(bool))
                    return LuaNative.lua_toboolean(L, idx) != 0;
                break;
            case LuaNative.TNumber:
            // The guard belongs to the string label alone; numbers enter regardless. Char does not
            // count as numeric, so "5" for a char goes to the string case below and gives '5',
            // while the number 65 gives 'A'.
            case LuaNative.TString when IsNumeric(t) && IsNumericString(L, idx):
                if (t.IsEnum)
                    return Enum.ToObject(t, ToInteger(L, idx, info, long.MinValue, long.MaxValue));
                // Must precede the IsNumeric branch, which would read integral targets through a
                // double and lose digits above 2^53.
                if (IntegralRange(t) is var (min, max))
                    return Convert.ChangeType(ToInteger(L, idx, info, min, max), t);
                if (IsNumeric(t))
                    return Convert.ChangeType(ToNumber(L, idx, info), t);
                if (t == typeof(string))
                    return LuaNative.ToStringOrNull(L, idx);
                break;
            case LuaNative.TString:
                if (t == typeof(string))
                    return LuaNative.ToStringOrNull(L, idx);
                if (t == typeof(byte[]))
                    return LuaNative.ToBytes(L, idx);
                // Names match case-sensitively. Numeric strings were already taken as integers by
                // the case above.
                if (t.IsEnum && Enum.TryParse(t, LuaNative.ToStringOrNull(L, idx), false, out var ev))
                    return ev;
                if (t == typeof(char) && LuaNative.ToStringOrNull(L, idx) is { Length: 1 } one)
                    return one[0];
                break;
            case LuaNative.TTable:
                if (t == typeof(LuaTable))
                    return new LuaTable(s, RefAt(L, idx));
                if (t == typeof(Type) && s.Objects.ClassTableType(L, idx) is { } ct)
                    return ct;
                // Must come before the interface test: IList and its kin are interfaces too, and
                // would otherwise become proxies instead of filled collections.
                if (SequenceOf(t) is { } sequence)
                    return sequence(L, idx, s, info);
                if (t.IsInterface)
                    return LuaInterfaceProxy.Create(t, new LuaTable(s, RefAt(L, idx)));
                break;
            case LuaNative.TFunction:
                if (t == typeof(LuaFunction))
                    return new LuaFunction(s, RefAt(L, idx));
                // Delegate and MulticastDelegate themselves are excluded because they have no
                // signature to build a call from.
                if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate))
                    return DelegateFactory.Create(t, new LuaFunction(s, RefAt(L, idx)));
                break;
            case LuaNative.TUserData:
                var o = s.Objects.Get(L, idx);
                if (o is not null && t.IsInstanceOfType(o))
                    return o;
                break;
        }
        // Reached by each case that broke out, and by Lua types without a case.
        throw Bad(info, L, idx, s, t);
    }

    /// <summary>
    /// luaL_ref pops what it stores, so a copy is pushed first and the original stays in its slot.
    /// The reference keeps the value from being collected.
    /// </summary>
    internal static int RefAt(nint L, int idx)
    {
        LuaNative.lua_pushvalue(L, idx);
        return LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
    }

    internal static bool IsNumericString(nint L, int idx)
    {
        int isnum;
        LuaNative.lua_tonumberx(L, idx, &isnum);
        return isnum != 0;
    }

    /// <summary>
    /// Relies on the order of TypeCode: SByte to Decimal spans the integers, Single, Double and
    /// Decimal, and leaves out Boolean and Char.
    /// </summary>
    internal static bool IsNumeric(Type t) =>
        t.IsEnum || Type.GetTypeCode(t) is >= TypeCode.SByte and <= TypeCode.Decimal;

    /// <summary>
    /// The enum arm comes first because GetTypeCode reports an enum's underlying type. UInt64 stops
    /// at long.MaxValue, the largest Lua integer.
    /// </summary>
    internal static (long Min, long Max)? IntegralRange(Type t) => Type.GetTypeCode(t) switch
    {
        _ when t.IsEnum => null,
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Char => (char.MinValue, char.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        TypeCode.UInt64 => (0, long.MaxValue),
        _ => null,
    };

    // ---- errors ----

    internal static string TypeNameAt(nint L, int idx, LuaState? s)
    {
        // Without a state, userdata can only be named by its Lua type, not by its host class.
        var t = LuaNative.lua_type(L, idx);
        if (t == LuaNative.TUserData && s?.Objects.Get(L, idx) is { } o)
            return o is Platform.EngineObject { IsAlive: false } ? "destroyed " + o.GetType().Name : o.GetType().Name;
        if (t == LuaNative.TNumber)
            return LuaNative.lua_isinteger(L, idx) != 0 ? "integer" : "number";
        return LuaNative.TypeName(t);
    }

    internal static string FriendlyName(Type t) => Type.GetTypeCode(t) switch
    {
        _ when t.IsEnum => t.Name,
        TypeCode.Boolean => "boolean",
        TypeCode.String => "string",
        TypeCode.Single or TypeCode.Double or TypeCode.Decimal => "number",
        >= TypeCode.SByte and <= TypeCode.UInt64 => "integer",
        _ when typeof(Delegate).IsAssignableFrom(t) => "function",
        _ when t == typeof(LuaTable) => "table",
        _ when t == typeof(LuaFunction) => "function",
        _ => t.Name,
    };

    /// <summary>Why the value at idx does not convert to <paramref name="t"/>, as the parenthesis of an error text.</summary>
    internal static string Mismatch(nint L, int idx, LuaState s, Type t)
    {
        // Assumes the conversion has already failed, so an integer that gets here is reported as
        // out of range without a check. For Byte, 300 gives "value 300 out of range for Byte", and
        // 3.5 gives the representation text.
        if (LuaNative.lua_type(L, idx) == LuaNative.TNumber && !t.IsEnum && IntegralRange(t) is not null)
        {
            int isnum;
            var v = LuaNative.lua_tointegerx(L, idx, &isnum);
            return isnum == 0 ? "number has no integer representation" : $"value {v} out of range for {t.Name}";
        }
        return $"{FriendlyName(Nullable.GetUnderlyingType(t) ?? t)} expected, got {TypeNameAt(L, idx, s)}";
    }

    /// <summary>
    /// Returns the exception so that callers write throw and the compiler sees the path end. A
    /// given t replaces the declared type: a string inside a table meant for a list of int reports
    /// "integer expected", not the list type.
    /// </summary>
    internal static LuaBindingException Bad(ArgInfo info, nint L, int idx, LuaState? s, Type? t = null) =>
        new($"{info.Where} ({FriendlyName(t ?? info.Type)} expected, got {TypeNameAt(L, idx, s)})");

    internal static LuaBindingException BadExpected(ArgInfo info, string expected, nint L, int idx) =>
        new($"{info.Where} ({expected} expected, got {TypeNameAt(L, idx, null)})");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNotInteger(nint L, int idx, ArgInfo info)
    {
        // Separates a number of the wrong shape, such as 3.5 or "3.5", from a value that is no
        // number, such as true.
        if (LuaNative.lua_type(L, idx) == LuaNative.TNumber || IsNumericString(L, idx))
            throw new LuaBindingException($"{info.Where} (number has no integer representation)");
        throw BadExpected(info, "integer", L, idx);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowRange(ArgInfo info, long v) =>
        throw new LuaBindingException($"{info.Where} (value {v} out of range for {info.Type.Name})");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowDestroyed(ArgInfo info, object o) =>
        throw new LuaBindingException($"{info.Where} (the {o.GetType().Name} was destroyed)");
}
