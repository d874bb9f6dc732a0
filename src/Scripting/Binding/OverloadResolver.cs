namespace Scripting.Binding;

/// <summary>Chooses among overloads by the Lua values' types.</summary>
/// <remarks>
/// The one rule: each argument scores how well its Lua value fits the parameter, the overload with the lowest
/// sum wins, and a tie between the lowest is ambiguous. Scores (lower is better):
/// nil: reference or nullable 1, object 2. boolean: bool 0, object 7.
/// integer: int 0, long 1, other integral types in range 2, double 3, float 4, enum 5, string 6, object 7.
/// float: double 0, float 1, decimal 2, integral types in range when the value is whole 5, string 6, object 7.
/// string: string 0, byte[] 1, enum by name 2, char of one letter 3, a number type when the text is numeric 8, object 7.
/// table: LuaTable 0, Type for a class table 0, interface 1, object 7.
/// function: LuaFunction 0, delegate 1, object 7.
/// host object: its own type 0, a base class 1 + distance, an interface 3, object 7.
/// Instance methods beat extension methods (extensions add 50). At equal scores an overload that needs no params array
/// beats one that does, and a plain method beats a generic one, as in C#. A generic method is bound when each of its
/// type parameters is the type of a whole parameter and names a base class: it takes values of that class.
/// Out parameters are left out of the Lua call and ref parameters take a value of their element type; both come back
/// as extra results after the method's own result, in parameter order.
/// Host arrays, IList&lt;T&gt; and IReadOnlyList&lt;T&gt; take number keys as the host's 0-based element indices
/// (read and write; a read-only list refuses writes); #a and a.Length (a.Count) give the count, pairs(a) walks
/// (index, element) from 0. An index that is no integer or lies outside 0 .. count − 1, and a value that does not
/// fit the element type by the scores above, are Lua errors naming the index, the count or the expected type.
/// </remarks>
internal static unsafe class OverloadResolver
{
    public const int Impossible = -1;

    public static int Cost(nint L, int idx, LuaState s, Type t)
    {
        var lt = LuaNative.lua_type(L, idx);
        var inner = Nullable.GetUnderlyingType(t);
        if (lt <= LuaNative.TNil)
            return t == typeof(object) ? 2 : !t.IsValueType || inner is not null ? 1 : Impossible;
        t = inner ?? t;
        if (t == typeof(object))
            return 7;
        switch (lt)
        {
            case LuaNative.TBoolean:
                return t == typeof(bool) ? 0 : Impossible;
            case LuaNative.TNumber:
                return NumberCost(L, idx, t);
            case LuaNative.TString:
                if (t == typeof(string))
                    return 0;
                if (t == typeof(byte[]))
                    return 1;
                if (t.IsEnum)
                    return Enum.TryParse(t, LuaNative.ToStringOrNull(L, idx), false, out _) ? 2 : Impossible;
                if (t == typeof(char))
                    return LuaNative.ToStringOrNull(L, idx)?.Length == 1 ? 3 : Impossible;
                if (LuaConvert.IsNumeric(t) && LuaConvert.IsNumericString(L, idx))
                    return 8;
                return Impossible;
            case LuaNative.TTable:
                if (t == typeof(LuaTable))
                    return 0;
                if (t == typeof(Type))
                    return s.Objects.ClassTableType(L, idx) is null ? Impossible : 0;
                return t.IsInterface ? 1 : Impossible;
            case LuaNative.TFunction:
                if (t == typeof(LuaFunction))
                    return 0;
                return typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate) ? 1 : Impossible;
            case LuaNative.TUserData:
                var o = s.Objects.Get(L, idx);
                if (o is null || !t.IsInstanceOfType(o))
                    return Impossible;
                var ot = o.GetType();
                if (ot == t)
                    return 0;
                if (t.IsInterface)
                    return 3;
                var d = 1;
                for (var b = ot.BaseType; b is not null && b != t; b = b.BaseType)
                    d++;
                return d;
            default:
                return Impossible;
        }
    }

    private static int NumberCost(nint L, int idx, Type t)
    {
        var isInt = LuaNative.lua_isinteger(L, idx) != 0;
        if (t == typeof(string))
            return 6;
        if (t.IsEnum)
            return isInt ? 5 : Impossible;
        var tc = Type.GetTypeCode(t);
        if (tc is TypeCode.Double)
            return isInt ? 3 : 0;
        if (tc is TypeCode.Single)
            return isInt ? 4 : 1;
        if (tc is TypeCode.Decimal)
            return isInt ? 4 : 2;
        if (LuaConvert.IntegralRange(t) is not var (min, max))
            return Impossible;
        int isnum;
        var v = LuaNative.lua_tointegerx(L, idx, &isnum);
        if (isnum == 0 || v < min || v > max)
            return Impossible;
        if (!isInt)
            return 5;
        return tc switch
        {
            TypeCode.Int32 => 0,
            TypeCode.Int64 => 1,
            _ => 2,
        };
    }
}
