using System.Text;

namespace morvel.codec;

/// <summary>The builder handed to a <see cref="JSONMarshal"/> object to write itself.</summary>
public sealed class JSONBuilder
{
    private readonly _StringBuilder _sb = new();
    private readonly JSONEncoder.Context _l;

    internal JSONBuilder(JSONEncoder.Context l)
    {
        _l = l;
    }

    /// <summary>Writes <paramref name="v"/> by the encoder's rules.</summary>
    public JSONBuilder Append(object? v)
    {
        JSONEncoder.encode(_l, v, _sb);
        return this;
    }

    /// <summary>Writes a self-writing object.</summary>
    /// <exception cref="JSONException">The object is already being written.</exception>
    public JSONBuilder Append(JSONMarshal v)
    {
        ArgumentNullException.ThrowIfNull(v);
        if (!_l.InProgress.Add(v))
            throw new JSONException("JSONBuilder loop detected. object = " + v + ", type = " + v.GetType().Name);
        try
        {
            v.marshal(this);
        }
        finally
        {
            _l.InProgress.Remove(v);
        }
        return this;
    }

    /// <summary>Appends "{".</summary>
    public JSONBuilder begin()
    {
        _sb.Append('{');
        return this;
    }

    /// <summary>Appends ":".</summary>
    public JSONBuilder colon()
    {
        _sb.Append(':');
        return this;
    }

    /// <summary>Appends ",".</summary>
    public JSONBuilder comma()
    {
        _sb.Append(',');
        return this;
    }

    /// <summary>Closes the object: a trailing "," becomes "}", otherwise "}" is appended.</summary>
    public JSONBuilder end()
    {
        _sb.end();
        return this;
    }

    /// <summary>The text built so far.</summary>
    public override string ToString() => _sb.ToString();

    private sealed class _StringBuilder : Appendable
    {
        private readonly StringBuilder _text = new();

        public Appendable Append(char c)
        {
            _text.Append(c);
            return this;
        }

        public Appendable Append(string s)
        {
            _text.Append(s);
            return this;
        }

        public void end()
        {
            if (_text.Length > 0 && _text[^1] == ',')
                _text[^1] = '}';
            else
                _text.Append('}');
        }

        public override string ToString() => _text.ToString();
    }
}
