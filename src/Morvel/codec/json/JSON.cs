namespace morvel.codec;

/// <summary>An immutable JSON value handle: undefined, null, a boolean, an integer, a double, a text,
/// an object (members in first-appearance order) or an array.</summary>
/// <remarks>Handles come only from the decoder and from the accessors; each accessor call wraps the raw
/// value in a new handle. Safe to read from any thread.</remarks>
public sealed partial class JSON
{
    /// <summary>The null sentinel.</summary>
    public static readonly NullConst Null = new();

    /// <summary>The true sentinel.</summary>
    public static readonly TrueConst True = new();

    /// <summary>The false sentinel.</summary>
    public static readonly FalseConst False = new();

    private static readonly JSON s_undefined = new(null);

    // Raw value: null (undefined), a sentinel, long, double, string, OrderedDictionary<string, object> or List<object>.
    internal readonly object? data;

    internal JSON(object? data)
    {
        this.data = data;
    }

    /// <summary>The member <paramref name="key"/> of an object.</summary>
    /// <exception cref="InvalidCastException">The value is not an object.</exception>
    /// <exception cref="KeyNotFoundException">The object lacks the key.</exception>
    public JSON get(string key) => new(AsObject()[key]);

    /// <summary>The element at <paramref name="index"/> of an array; undefined for a negative index
    /// or one beyond the end.</summary>
    /// <exception cref="InvalidCastException">The value is not an array (and the index is not negative).</exception>
    public JSON get(int index)
    {
        if (index < 0)
            return s_undefined;
        var list = AsArray();
        return index < list.Count ? new JSON(list[index]) : s_undefined;
    }

    /// <summary>The member names of an object, in member order.</summary>
    /// <exception cref="InvalidCastException">The value is not an object.</exception>
    public IReadOnlyCollection<string> keySet() => AsObject().Keys;

    /// <summary>One handle per element of an array, in order.</summary>
    /// <exception cref="InvalidCastException">The value is not an array.</exception>
    public JSON[] ToArray()
    {
        var list = AsArray();
        var result = new JSON[list.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = new JSON(list[i]);
        return result;
    }

    public bool isUndefined() => data == null;

    public bool isNull() => ReferenceEquals(data, Null);

    public bool isBoolean() => ReferenceEquals(data, True) || ReferenceEquals(data, False);

    public bool isString() => data is string;

    public bool isNumber() => data is long or double;

    public bool isObject() => data is OrderedDictionary<string, object>;

    public bool isArray() => data is List<object>;

    /// <summary>The text form: a string itself, numbers in the framework's number form, "undefined",
    /// "null", "true", "false"; objects and arrays as their compact JSON text.</summary>
    public override string ToString() => TextForm(data) ?? "undefined";

    private static string? TextForm(object? raw)
    {
        switch (raw)
        {
            case null:
                return null;
            case string s:
                return s;
            case long l:
                return JSONNumberText.Format(l);
            case double d:
                return JSONNumberText.Format(d);
            case OrderedDictionary<string, object> or List<object>:
                try
                {
                    return stringify(raw);
                }
                catch (JSONException)
                {
                    return raw is List<object> ? "[array]" : "{object}";
                }
            default:
                return raw.ToString();
        }
    }

    private OrderedDictionary<string, object> AsObject() =>
        data as OrderedDictionary<string, object> ?? throw Mismatch("object");

    private List<object> AsArray() => data as List<object> ?? throw Mismatch("array");

    private InvalidCastException Mismatch(string wanted) =>
        new($"JSON {KindName()} is not an {wanted}");

    private string KindName() => data switch
    {
        null => "undefined",
        string => "string",
        long or double => "number",
        OrderedDictionary<string, object> => "object",
        List<object> => "array",
        _ => data.ToString() ?? "value",
    };
}
