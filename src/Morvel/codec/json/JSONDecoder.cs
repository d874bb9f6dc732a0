namespace morvel.codec;

/// <summary>Push parser: fed one character at a time, it never recurses, whatever the nesting.</summary>
/// <remarks>Accepts JSON widened: ";" for ",", "=" for ":", one separator before a closing bracket,
/// constants in any case, leading zeros, raw control characters in strings. With a consumer it hands
/// over every top-level value; without one it keeps the single value and rejects what follows.
/// Fed by one thread at a time; the consumer runs inside <see cref="accept"/>.</remarks>
public sealed partial class JSONDecoder : SpaceTerminatedConsumer
{
    private readonly JSONConsumer? _consumer;
    private readonly JSONRoot _root;
    private JSONValue _current;
    private JSON? _json;

    // One leaf (text, number, constant) is open at a time, so each kind is one reused object.
    private readonly JSONString _string;
    private readonly JSONNumber _number;
    private readonly JSONConst _true;
    private readonly JSONConst _false;
    private readonly JSONConst _null;

    // Containers are reused once complete; the members of open ones wait here, innermost last.
    private readonly Stack<JSONObject> _freeObjects = new();
    private readonly Stack<JSONArray> _freeArrays = new();
    private readonly List<string> _keys = new();
    private readonly List<object> _values = new();

    // Short texts seen lately, so the keys repeated in every element of a list share one string.
    private const int RecentTextLength = 24;
    private string?[]? _recent;

    /// <summary>A decoder that keeps the single value it reads.</summary>
    public JSONDecoder() : this(null)
    {
    }

    /// <summary>A decoder that hands every complete top-level value to <paramref name="consumer"/>.</summary>
    public JSONDecoder(JSONConsumer? consumer)
    {
        _consumer = consumer;
        _root = new JSONRoot(this);
        _current = _root;
        _string = new JSONString(this);
        _number = new JSONNumber(this);
        _true = new JSONConst(this, "true", JSON.True);
        _false = new JSONConst(this, "false", JSON.False);
        _null = new JSONConst(this, "null", JSON.Null);
    }

    /// <summary>Feeds one character.</summary>
    /// <exception cref="JSONException">The character is not allowed here.</exception>
    /// <exception cref="FormatException">A number does not read.</exception>
    /// <exception cref="OverflowException">An integer is beyond the 64-bit range.</exception>
    /// <exception cref="InvalidCastException">An object key is not a text.</exception>
    public void accept(char c)
    {
        if (_current.accept(c))
            return;
        var parent = _current;
        JSONValue next = c switch
        {
            '"' => _string.Begin(parent),
            '-' or (>= '0' and <= '9') => _number.Begin(parent),
            't' or 'T' => _true.Begin(parent),
            'f' or 'F' => _false.Begin(parent),
            'n' or 'N' => _null.Begin(parent),
            '[' => (_freeArrays.TryPop(out var a) ? a : new JSONArray(this)).Begin(parent),
            '{' => (_freeObjects.TryPop(out var o) ? o : new JSONObject(this)).Begin(parent),
            _ => throw new JSONException("unknown character <" + c + "> current = " + parent.GetType().FullName),
        };
        _current = next;
        next.accept(c);
    }

    /// <summary>Feeds the characters of <paramref name="text"/> in order, the same as one
    /// <see cref="accept(char)"/> each; runs of plain text and number characters go in one step.</summary>
    internal void accept(ReadOnlySpan<char> text)
    {
        int i = 0;
        while (i < text.Length)
        {
            int n = 0;
            if (ReferenceEquals(_current, _string))
                n = _string.AcceptRun(text[i..]);
            else if (ReferenceEquals(_current, _number))
                n = _number.AcceptRun(text[i..]);
            if (n == 0)
                accept(text[i++]);
            else
                i += n;
        }
    }

    /// <summary>The same as <c>accept (' ')</c>: completes a number that ends the input.</summary>
    public void flush() => accept(' ');

    /// <summary>Ends a whole text: completes a number that ends it; a constant cut short simply stays
    /// incomplete, like any other value cut short.</summary>
    internal void end()
    {
        if (_current is not JSONConst)
            accept(' ');
    }

    /// <summary>The kept value, or null while none was read (always null with a consumer).</summary>
    public JSON? get() => _json;

    private string Text(ReadOnlySpan<char> chars)
    {
        if (chars.Length == 0)
            return "";
        if (chars.Length > RecentTextLength)
            return new string(chars);
        uint h = (uint)chars.Length;
        foreach (char c in chars)
            h = h * 31 + c;
        _recent ??= new string?[256];
        ref string? slot = ref _recent[(h ^ (h >> 8)) & 255];
        if (slot == null || !chars.SequenceEqual(slot))
            slot = new string(chars);
        return slot;
    }

    private void Complete(JSONValue parent, object value)
    {
        _current = parent;
        parent.reduce(value);
    }
}
