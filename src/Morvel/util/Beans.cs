using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using morvel.codec;

namespace morvel.util;

/// <summary>
/// The conventions every bean follows, in one place: collections and maps on the wire, equality
/// by exact class, the field hashes (h = 32·h + hash of each field in order) and the field-wise
/// ordering. Beans call these from their <c>marshal</c>, <c>unmarshal</c>, <c>Equals</c>,
/// <c>GetHashCode</c> and <c>CompareTo</c>.
/// </summary>
/// <remarks>
/// Element types on the wire: bool, byte, short, char, int, long, float, double, string,
/// <see cref="Octets"/>, byte arrays and beans (any <see cref="Marshal"/> with a constructor
/// without arguments). Hashes never depend on the process: text hashes by 31·h + UTF-16 unit.
/// </remarks>
public static partial class Beans
{
    /// <summary>Writes a compact element count, then each element in enumeration order.</summary>
    public static OctetsStream marshal_Collection<T>(OctetsStream os, ICollection<T> c)
    {
        ArgumentNullException.ThrowIfNull(os);
        ArgumentNullException.ThrowIfNull(c);
        var write = Wire<T>.Write;
        os.marshal_size(c.Count);
        if (c is List<T> list)
        {
            foreach (var v in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list))
            {
                write(os, v);
            }
        }
        else
        {
            foreach (var v in c)
            {
                write(os, v);
            }
        }
        return os;
    }

    /// <summary>Writes a compact pair count, then key, value, key, value … in enumeration order.</summary>
    public static OctetsStream marshal_map<K, V>(OctetsStream os, IDictionary<K, V> map) where K : notnull
    {
        ArgumentNullException.ThrowIfNull(os);
        ArgumentNullException.ThrowIfNull(map);
        var writeKey = Wire<K>.Write;
        var writeValue = Wire<V>.Write;
        os.marshal_size(map.Count);
        if (map is Dictionary<K, V> dictionary)
        {
            foreach (var pair in dictionary)
            {
                writeKey(os, pair.Key);
                writeValue(os, pair.Value);
            }
        }
        else
        {
            foreach (var pair in map)
            {
                writeKey(os, pair.Key);
                writeValue(os, pair.Value);
            }
        }
        return os;
    }

    /// <summary>
    /// Reads a compact element count and appends that many elements to <paramref name="c"/>;
    /// bean elements are made with their constructor without arguments, then unmarshalled.
    /// </summary>
    /// <exception cref="MarshalException">The input ended inside the collection.</exception>
    /// <remarks>A count of 0 or below reads as empty: no element is read.</remarks>
    public static OctetsStream unmarshal_Collection<T>(OctetsStream os, ICollection<T> c)
    {
        ArgumentNullException.ThrowIfNull(os);
        ArgumentNullException.ThrowIfNull(c);
        var read = Wire<T>.Read;
        int n = ReadCount(os, Wire<T>.MinSize);
        for (int i = 0; i < n; i++)
        {
            c.Add(read(os));
        }
        return os;
    }

    /// <summary>
    /// Reads a compact pair count and stores that many pairs into <paramref name="map"/> by key,
    /// so that a key read twice keeps its last value.
    /// </summary>
    /// <exception cref="MarshalException">The input ended inside the map.</exception>
    /// <remarks>A count of 0 or below reads as empty: no element is read.</remarks>
    public static OctetsStream unmarshal_map<K, V>(OctetsStream os, IDictionary<K, V> map) where K : notnull
    {
        ArgumentNullException.ThrowIfNull(os);
        ArgumentNullException.ThrowIfNull(map);
        var readKey = Wire<K>.Read;
        var readValue = Wire<V>.Read;
        int n = ReadCount(os, Wire<K>.MinSize + Wire<V>.MinSize);
        for (int i = 0; i < n; i++)
        {
            var key = readKey(os);
            map[key] = readValue(os);
        }
        return os;
    }

    /// <summary>
    /// True when <paramref name="obj"/> is of exactly <paramref name="self"/>'s class (a subclass
    /// is not); <paramref name="other"/> is then <paramref name="obj"/> as that class.
    /// </summary>
    public static bool sameClass<T>(T self, object? obj, [NotNullWhen(true)] out T? other) where T : class
    {
        ArgumentNullException.ThrowIfNull(self);
        if (obj is not null && obj.GetType() == self.GetType())
        {
            other = (T)obj;
            return true;
        }
        other = null;
        return false;
    }

    // The element count of a collection or map; 0 or below reads as an empty one. When every element
    // takes at least minSize bytes, a count the input cannot hold is short input at once rather than a long loop.
    private static int ReadCount(OctetsStream os, int minSize)
    {
        int n = os.unmarshal_size();
        if (n <= 0)
        {
            return 0;
        }
        if ((long)n * minSize > os.remain())
        {
            OctetsStream.ThrowShort();
        }
        return n;
    }

    // One writer and reader per element type, chosen once, so a collection of scalars neither
    // boxes nor tests types per element.
    private static class Wire<T>
    {
        public static readonly Action<OctetsStream, T> Write = (Action<OctetsStream, T>)MakeWriter(typeof(T));
        public static readonly Func<OctetsStream, T> Read = (Func<OctetsStream, T>)MakeReader(typeof(T));

        // Fewest bytes one element can take; 0 where it is not known (beans).
        public static readonly int MinSize = MinWireSize(typeof(T));
    }

    private static Delegate MakeWriter(Type t)
    {
        if (t == typeof(bool)) return (Action<OctetsStream, bool>)((os, v) => os.marshal(v));
        if (t == typeof(byte)) return (Action<OctetsStream, byte>)((os, v) => os.marshal(v));
        if (t == typeof(short)) return (Action<OctetsStream, short>)((os, v) => os.marshal(v));
        if (t == typeof(char)) return (Action<OctetsStream, char>)((os, v) => os.marshal(v));
        if (t == typeof(int)) return (Action<OctetsStream, int>)((os, v) => os.marshal(v));
        if (t == typeof(long)) return (Action<OctetsStream, long>)((os, v) => os.marshal(v));
        if (t == typeof(float)) return (Action<OctetsStream, float>)((os, v) => os.marshal(v));
        if (t == typeof(double)) return (Action<OctetsStream, double>)((os, v) => os.marshal(v));
        if (t == typeof(string)) return (Action<OctetsStream, string>)((os, v) => os.marshal(v));
        if (t == typeof(byte[])) return (Action<OctetsStream, byte[]>)((os, v) => os.marshal(v));
        if (typeof(Octets).IsAssignableFrom(t) || typeof(Marshal).IsAssignableFrom(t) || t == typeof(object))
        {
            return Bind(nameof(WriteObject), typeof(Action<,>), t);
        }
        // A type without a wire form fails on use, with a clear error, not in a type initializer.
        return Bind(nameof(NoWriter), typeof(Action<,>), t);
    }

    private static Delegate MakeReader(Type t)
    {
        if (t == typeof(bool)) return (Func<OctetsStream, bool>)(os => os.unmarshal_bool());
        if (t == typeof(byte)) return (Func<OctetsStream, byte>)(os => os.unmarshal_byte());
        if (t == typeof(short)) return (Func<OctetsStream, short>)(os => os.unmarshal_short());
        if (t == typeof(char)) return (Func<OctetsStream, char>)(os => os.unmarshal_char());
        if (t == typeof(int)) return (Func<OctetsStream, int>)(os => os.unmarshal_int());
        if (t == typeof(long)) return (Func<OctetsStream, long>)(os => os.unmarshal_long());
        if (t == typeof(float)) return (Func<OctetsStream, float>)(os => os.unmarshal_float());
        if (t == typeof(double)) return (Func<OctetsStream, double>)(os => os.unmarshal_double());
        if (t == typeof(string)) return (Func<OctetsStream, string>)(os => os.unmarshal_string());
        if (t == typeof(byte[])) return (Func<OctetsStream, byte[]>)(os => os.unmarshal_bytes());
        if (t == typeof(Octets)) return (Func<OctetsStream, Octets>)(os => os.unmarshal_Octets());
        if (typeof(Marshal).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
        {
            return Bind(nameof(ReadBean), typeof(Func<,>), t);
        }
        return Bind(nameof(NoReader), typeof(Func<,>), t);
    }

    // The generic helper of that name, closed over t, as Action<OctetsStream, t> or Func<OctetsStream, t>.
    private static Delegate Bind(string method, Type openDelegate, Type t) =>
        typeof(Beans).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(t).CreateDelegate(openDelegate.MakeGenericType(typeof(OctetsStream), t));

    private static int MinWireSize(Type t)
    {
        if (t == typeof(bool) || t == typeof(byte)) return 1;
        if (t == typeof(short) || t == typeof(char)) return 2;
        if (t == typeof(int) || t == typeof(float)) return 4;
        if (t == typeof(long) || t == typeof(double)) return 8;
        if (t == typeof(string) || t == typeof(byte[]) || typeof(Octets).IsAssignableFrom(t)) return 1;
        return 0;
    }

    private static void WriteObject<T>(OctetsStream os, T value)
    {
        switch (value)
        {
            case Octets o: os.marshal(o); break;
            case Marshal m: os.marshal(m); break;
            case string s: os.marshal(s); break;
            case byte[] bytes: os.marshal(bytes); break;
            case bool b: os.marshal(b); break;
            case byte b: os.marshal(b); break;
            case short s: os.marshal(s); break;
            case char c: os.marshal(c); break;
            case int i: os.marshal(i); break;
            case long l: os.marshal(l); break;
            case float f: os.marshal(f); break;
            case double d: os.marshal(d); break;
            case null: throw new ArgumentNullException(nameof(value), "null element");
            default: throw new NotSupportedException("no wire form for " + value.GetType());
        }
    }

    private static T ReadBean<T>(OctetsStream os) where T : Marshal, new()
    {
        var bean = new T();
        bean.unmarshal(os);
        return bean;
    }

    private static void NoWriter<T>(OctetsStream os, T value) =>
        throw new NotSupportedException("no wire form for " + typeof(T));

    private static T NoReader<T>(OctetsStream os) =>
        throw new NotSupportedException("no wire form for " + typeof(T));
}
