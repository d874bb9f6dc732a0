/*
 * Turns an object graph into JSON text, appended to a sink piece by piece as the graph is walked
 * depth first. The public encode makes one Context per run and wraps failures; the inner encode
 * counts depth and picks a writer for each value, and container writers call back into it for
 * their members. When the sink is a JSONTextBuffer, common types take a direct route first. What
 * that route declines goes the general way: JSONSerializable objects through marshal or a field
 * writer, the rest by exact type, then by interface. Both routes must give the same text, so a
 * change to one needs its twin in the other.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace morvel.codec;

/// <summary>Writes values as compact JSON: numbers, booleans, texts, <see cref="JSON"/> values, dictionaries,
/// collections and <see cref="JSONSerializable"/> objects.</summary>
/// <remarks>Any thread may encode. A class's field writer is built once, under the table's lock.</remarks>
public static class JSONEncoder
{
    /// <summary>Deeper data would risk the stack, which cannot be caught.</summary>
    internal const int MaxDepth = 1000;

    /// <summary>A writer: (objects in progress, value, sink).</summary>
    internal delegate void Writer(Context l, object v, Appendable a);

    /// <summary>The state of one top-level encoding: the serialisable objects in progress and the depth.</summary>
    internal sealed class Context
    {
        /// <summary>
        /// Holds only JSONSerializable objects. A plain list that contains itself is not found
        /// here; it runs on until the depth limit stops it.
        /// </summary>
        public readonly HashSet<object> InProgress = new();
        /// <summary>
        /// Counts the encode calls now running on non-null values, so a JSON wrapper takes one
        /// level and its data another.
        /// </summary>
        public int Depth;
    }

    // Characters a text must escape: the quote, the backslash and the control characters.
    private static readonly SearchValues<char> s_escaped = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000a\u000b\u000c\u000d\u000e\u000f" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f");

    /// <summary>
    /// Must stay declared above s_actions: static initialisers run from top to bottom and
    /// BuildActions copies this reference, so below it char and string would map to null.
    /// </summary>
    internal static readonly Writer stringAction = (_, v, a) => WriteText(v is char c ? c.ToString() : (string)v, a);
    internal static readonly Writer collectionAction = WriteCollection;
    internal static readonly Writer mapAction = WriteMap;

    // Exact runtime type to writer; serialisable classes are added on first use. Guarded by its own lock.
    private static readonly Dictionary<Type, Writer> s_actions = BuildActions();

    /// <summary>Writes <paramref name="obj"/> to <paramref name="a"/>; when the sink is also a
    /// <see cref="Source"/>, flushes it afterwards.</summary>
    /// <exception cref="JSONException">The value cannot be written; other failures come as its cause.</exception>
    public static void encode(object? obj, Appendable a)
    {
        // Checked outside the try, so a null sink surfaces as ArgumentNullException and not
        // wrapped in a JSONException.
        ArgumentNullException.ThrowIfNull(a);
        try
        {
            // Text goes to the sink as it is produced, so a failure midway leaves the part already
            // appended there.
            encode(new Context(), obj, a);
            if (a is Source s)
                s.flush();
        }
        catch (JSONException)
        {
            // Passed on as it is, since the handler below would bury its message inside a second
            // JSONException.
            throw;
        }
        catch (Exception e)
        {
            throw new JSONException(e);
        }
    }

    internal static void encode(Context l, object? v, Appendable a)
    {
        // Null returns before the depth count, so it is still accepted inside the deepest
        // container allowed.
        if (v == null)
        {
            a.Append("null");
            return;
        }
        // The top value is level 1. With a limit of 1000, a thousand nested lists pass if the
        // innermost is empty, but a number inside it would be level 1001 and throws.
        if (++l.Depth > MaxDepth)
            throw new JSONException("JSONEncoder nesting deeper than " + MaxDepth + ".");
        try
        {
            // False means nothing has been written yet, so the general writers can start the value
            // afresh.
            if (a is JSONTextBuffer t && WriteKnown(l, v, t))
                return;
            if (v is JSONSerializable)
                WriteSerializable(l, v, a);
            else
                Choose(v)(l, v, a);
        }
        finally
        {
            l.Depth--;
        }
    }

    /// <summary>
    /// Looks up the exact runtime type first, then the interfaces. An enum is not found under int,
    /// because its boxed type is the enum itself, and ends in the exception.
    /// </summary>
    private static Writer Choose(object v)
    {
        lock (s_actions)
        {
            if (s_actions.TryGetValue(v.GetType(), out var w))
                return w;
        }
        // Must come before the IEnumerable test: every IDictionary is also IEnumerable and would
        // otherwise go to the array writer.
        if (v is IDictionary)
            return mapAction;
        if (v is IEnumerable)
            return collectionAction;
        throw new JSONException("JSONEncoder encounter unrecognized type = " + v.GetType().Name);
    }

    private static void WriteSerializable(Context l, object v, Appendable a)
    {
        if (!l.InProgress.Add(v))
            throw new JSONException("JSONEncoder loop detected. object = " + v + ", type = " + v.GetType().Name);
        try
        {
            if (v is JSONMarshal m)
            {
                // The builder receives the running context; a new one would start at depth zero
                // with no objects in progress. Its text reaches the sink only once marshal has
                // returned.
                var jb = new JSONBuilder(l);
                m.marshal(jb);
                a.Append(jb.ToString());
                return;
            }
            Writer w;
            // Lookup and Add share one lock, because two threads meeting a new class together
            // would otherwise both add it and the second Add would throw. The writer itself runs
            // after the lock is released.
            lock (s_actions)
            {
                var t = v.GetType();
                if (!s_actions.TryGetValue(t, out w!))
                {
                    w = FieldWriter(t);
                    s_actions.Add(t, w);
                }
            }
            w(l, v, a);
        }
        finally
        {
            // Removal lets one object appear several times side by side: a list holding x twice
            // writes it twice, and only x inside x counts as a loop.
            l.InProgress.Remove(v);
        }
    }

    private static Dictionary<Type, Writer> BuildActions()
    {
        Writer integer = (_, v, a) => a.Append(((IFormattable)v).ToString(null, CultureInfo.InvariantCulture));
        var t = new Dictionary<Type, Writer>
        {
            [typeof(sbyte)] = integer,
            [typeof(byte)] = integer,
            [typeof(short)] = integer,
            [typeof(ushort)] = integer,
            [typeof(int)] = integer,
            [typeof(uint)] = integer,
            [typeof(long)] = integer,
            [typeof(ulong)] = integer,
            [typeof(float)] = (_, v, a) => a.Append(JSONNumberText.Format((float)v)),
            [typeof(double)] = (_, v, a) => a.Append(JSONNumberText.Format((double)v)),
            [typeof(bool)] = (_, v, a) => a.Append((bool)v ? "true" : "false"),
            [typeof(char)] = stringAction,
            [typeof(string)] = stringAction,
            [typeof(NullConst)] = (_, _, a) => a.Append("null"),
            [typeof(TrueConst)] = (_, _, a) => a.Append("true"),
            [typeof(FalseConst)] = (_, _, a) => a.Append("false"),
            [typeof(JSON)] = (l, v, a) =>
            {
                // Null data marks an undefined JSON value, which is refused, unlike a plain null,
                // which is written as such.
                object raw = ((JSON)v).data ?? throw new JSONException("JSONEncoder encounter undefined JSON Object.");
                encode(l, raw, a);
            },
        };
        return t;
    }

    private static void WriteCollection(Context l, object v, Appendable a)
    {
        a.Append('[');
        bool first = true;
        foreach (object? e in (IEnumerable)v)
        {
            if (!first)
                a.Append(',');
            first = false;
            encode(l, e, a);
        }
        a.Append(']');
    }

    private static void WriteMap(Context l, object v, Appendable a)
    {
        a.Append('{');
        bool first = true;
        // The enumerator is taken from IDictionary because it exposes Key and Value whatever the
        // generic types are.
        var e = ((IDictionary)v).GetEnumerator();
        while (e.MoveNext())
        {
            if (!first)
                a.Append(',');
            first = false;
            WriteText(KeyText(e.Key), a);
            a.Append(':');
            encode(l, e.Value, a);
        }
        a.Append('}');
    }

    /// <summary>
    /// double and float are matched before IFormattable, which they also implement, so a numeric
    /// key gets the same digits as a numeric value. WriteText then quotes it: key 5 becomes "5".
    /// </summary>
    private static string KeyText(object key) => key switch
    {
        string s => s,
        double d => JSONNumberText.Format(d),
        float f => JSONNumberText.Format(f),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };

    // The class's own instance fields, in declaration (metadata-token) order, gathered once per class.
    private static Writer FieldWriter(Type t)
    {
        // DeclaredOnly leaves out inherited fields, while private ones are included. The sort is
        // needed because reflection promises no order for GetFields.
        var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken)
            .ToArray();
        // The delegate captures the sorted array, so reflection lists the fields once, but their
        // values are read afresh on each call. A null field is written as null, not skipped.
        return (l, v, a) =>
        {
            a.Append('{');
            for (int i = 0; i < fields.Length; i++)
            {
                if (i > 0)
                    a.Append(',');
                WriteText(fields[i].Name, a);
                a.Append(':');
                encode(l, fields[i].GetValue(v), a);
            }
            a.Append('}');
        };
    }

    // The decoder's value types and the common scalars, written straight into the encoder's own buffer
    // with the same text the general writers give; false leaves the value to them.
    private static bool WriteKnown(Context l, object v, JSONTextBuffer t)
    {
        if (WriteScalar(v, t))
            return true;
        var type = v.GetType();
        // Compared by exact type, so a subclass, which may enumerate differently or be
        // serialisable, is left to the general route.
        if (type == typeof(OrderedDictionary<string, object>))
        {
            t.Append('{');
            bool first = true;
            foreach (var kv in (OrderedDictionary<string, object>)v)
            {
                if (!first)
                    t.Append(',');
                first = false;
                WriteText(kv.Key, t);
                t.Append(':');
                EncodeElement(l, kv.Value, t);
            }
            t.Append('}');
            return true;
        }
        if (type == typeof(List<object>))
        {
            t.Append('[');
            bool first = true;
            foreach (object e in (List<object>)v)
            {
                if (!first)
                    t.Append(',');
                first = false;
                EncodeElement(l, e, t);
            }
            t.Append(']');
            return true;
        }
        return false;
    }

    // A scalar member or element is written at once, without the nesting count: below the limit its count could
    // not fail. At the limit it goes through encode, which raises the nesting error as for any value.
    private static void EncodeElement(Context l, object? v, JSONTextBuffer t)
    {
        // Null fails this test too and is written by encode.
        if (v is not null && l.Depth < MaxDepth && WriteScalar(v, t))
            return;
        encode(l, v, t);
    }

    private static bool WriteScalar(object v, JSONTextBuffer t)
    {
        switch (v)
        {
            case string s:
                WriteText(s, t);
                return true;
            case long n:
                // 20 characters hold the longest long, -9223372036854775808: a sign and 19 digits.
                // The int case needs 11 in the same way. Advance then claims just the characters
                // written.
                n.TryFormat(t.Free(20), out int written, default, CultureInfo.InvariantCulture);
                t.Advance(written);
                return true;
            case int n:
                n.TryFormat(t.Free(11), out written, default, CultureInfo.InvariantCulture);
                t.Advance(written);
                return true;
            case double d:
                WriteDouble(d, t);
                return true;
            case bool b:
                t.Append(b ? "true" : "false");
                return true;
            case NullConst:
                t.Append("null");
                return true;
            case TrueConst:
                t.Append("true");
                return true;
            case FalseConst:
                t.Append("false");
                return true;
            default:
                return false;
        }
    }

    private static void WriteDouble(double d, JSONTextBuffer t) =>
        t.Advance(JSONNumberText.Write(d, t.Free(JSONNumberText.MaxDoubleLength)));

    private static void WriteText(string s, JSONTextBuffer t)
    {
        t.Append('"');
        ReadOnlySpan<char> rest = s;
        while (true)
        {
            // Copies whole runs between escapes. For a"b it appends a, then the escaped quote,
            // then finds nothing more and appends b. If the escape comes last, the rest is empty
            // and the final append adds nothing.
            int i = rest.IndexOfAny(s_escaped);
            if (i < 0)
            {
                t.Append(rest);
                break;
            }
            t.Append(rest[..i]);
            WriteEscape(rest[i], t);
            rest = rest[(i + 1)..];
        }
        t.Append('"');
    }

    // Writes one character of a text, escaped where it must be.
    private static void WriteEscape(char c, Appendable a)
    {
        // The plain sink sends every character through here, the buffer only those in s_escaped. A
        // character given an escape here must therefore be added to that set too, or the two sinks
        // would differ.
        switch (c)
        {
            case '\b': a.Append("\\b"); break;
            case '\t': a.Append("\\t"); break;
            case '\n': a.Append("\\n"); break;
            case '\f': a.Append("\\f"); break;
            case '\r': a.Append("\\r"); break;
            case '"': a.Append("\\\""); break;
            case '\\': a.Append("\\\\"); break;
            default:
                if (c < ' ')
                    a.Append(string.Format(CultureInfo.InvariantCulture, "\\u{0,4:x4}", (int)c));
                else
                    a.Append(c);
                break;
        }
    }

    internal static void WriteText(string s, Appendable a)
    {
        if (a is JSONTextBuffer t)
        {
            // The static type of t selects the private overload; passing a instead would call this
            // method again without end.
            WriteText(s, t);
            return;
        }
        a.Append('"');
        foreach (char c in s)
            WriteEscape(c, a);
        a.Append('"');
    }
}
