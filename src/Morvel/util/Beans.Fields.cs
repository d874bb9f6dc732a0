using System.Runtime.CompilerServices;
using morvel.codec;

namespace morvel.util;

public static partial class Beans
{
    /// <summary>Adds a field's hash to a bean's running hash: 32·h + field, wrapping in 32 bits.</summary>
    public static int hash(int h, int field) => unchecked((h << 5) + field);

    /// <summary>The hash of an int field: the value.</summary>
    public static int hashOf(int v) => v;

    /// <summary>The hash of a short field: its 16-bit pattern in both halves.</summary>
    public static int hashOf(short v) => unchecked((int)((ushort)v * 0x10001u));

    /// <summary>The hash of a byte field: the value 0–255.</summary>
    public static int hashOf(byte v) => v;

    /// <summary>The hash of a char: its code unit.</summary>
    public static int hashOf(char v) => v;

    /// <summary>The hash of a bool field: 1 or 0.</summary>
    public static int hashOf(bool v) => v ? 1 : 0;

    /// <summary>The hash of a long field: the low 32 bits XOR the high 32 bits.</summary>
    public static int hashOf(long v) => unchecked((int)(v ^ (v >>> 32)));

    /// <summary>The hash of a text: h = 31·h + UTF-16 unit from 0, the same in every process; null hashes to 0.</summary>
    public static int hashOf(string? s)
    {
        if (s is null)
        {
            return 0;
        }
        int h = 0;
        foreach (char c in s)
        {
            h = unchecked(31 * h + c);
        }
        return h;
    }

    /// <summary>
    /// The hash of a field or element value by the rules above; strings by their fixed text
    /// hash, other objects (Octets, beans) by their own hash; null hashes to 0. Collection
    /// fields hash through <see cref="Utils.hashCode{T}(List{T})"/> and its overloads instead.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int hashOf<T>(T v)
    {
        if (typeof(T) == typeof(int)) return Unsafe.As<T, int>(ref v);
        if (typeof(T) == typeof(short)) return hashOf(Unsafe.As<T, short>(ref v));
        if (typeof(T) == typeof(byte)) return Unsafe.As<T, byte>(ref v);
        if (typeof(T) == typeof(char)) return Unsafe.As<T, char>(ref v);
        if (typeof(T) == typeof(bool)) return hashOf(Unsafe.As<T, bool>(ref v));
        if (typeof(T) == typeof(long)) return hashOf(Unsafe.As<T, long>(ref v));
        if (typeof(T).IsValueType) return EqualityComparer<T>.Default.GetHashCode(v!);
        return HashOfObject(v);
    }

    /// <summary>Field equality for values and objects: equal values, the same object, or the first object's own Equals.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool equal<T>(T a, T b)
    {
        if (typeof(T).IsValueType)
        {
            return EqualityComparer<T>.Default.Equals(a, b);
        }
        return ReferenceEquals(a, b) || (a is not null && a.Equals(b));
    }

    /// <summary>Orders numbers: −1, 0 or 1.</summary>
    public static int compare(long a, long b) => a < b ? -1 : a > b ? 1 : 0;

    /// <summary>Orders numbers: −1, 0 or 1.</summary>
    public static int compare(int a, int b) => a < b ? -1 : a > b ? 1 : 0;

    /// <summary>Orders numbers: −1, 0 or 1.</summary>
    public static int compare(double a, double b) => a.CompareTo(b);

    /// <summary>Orders booleans: false before true.</summary>
    public static int compare(bool a, bool b) => a == b ? 0 : a ? 1 : -1;

    /// <summary>Orders texts by the current culture's comparison.</summary>
    public static int compare(string? a, string? b) => string.Compare(a, b, StringComparison.CurrentCulture);

    private static int HashOfObject(object? v)
    {
        return v switch
        {
            null => 0,
            string s => hashOf(s),
            _ => v.GetHashCode(),
        };
    }
}
