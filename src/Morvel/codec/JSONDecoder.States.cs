/*
 * Parses JSON one character at a time: the current state's accept takes a character, or returns
 * false so that it begins a nested value. A finished value goes to decoder.Complete with its
 * parent state, whose reduce stores it and moves to the next stage. Root, object and array hold
 * nested values; string, number and constant are leaves whose reduce does nothing. Objects and
 * arrays receive their parent on construction, leaves through Begin, which must run before their
 * first accept. A new state must also be given the character that opened it, because its first
 * accept call expects that one.
 */
using System.Globalization;
using System.Text;

namespace morvel.codec;

public sealed partial class JSONDecoder
{
    private interface JSONValue
    {
        /// <summary>True when the state consumed <paramref name="c"/>; false when c must begin a new value.</summary>
        bool accept(char c);

        /// <summary>A value nested in this state is complete.</summary>
        void reduce(object v);
    }

    private sealed class JSONRoot(JSONDecoder decoder) : JSONValue
    {
        public bool accept(char c)
        {
            if (char.IsWhiteSpace(c))
                return true;
            // With a consumer, reduce leaves _json null, so values may follow one another; without
            // one, only whitespace may come after the first value.
            if (decoder._json != null)
                throw new JSONException("value has been parsed.");
            return false;
        }

        public void reduce(object v)
        {
            var json = new JSON(v);
            if (decoder._consumer != null)
                decoder._consumer(json);
            else
                decoder._json = json;
        }
    }

    private sealed class JSONObject(JSONDecoder decoder, JSONValue parent) : JSONValue
    {
        private readonly OrderedDictionary<string, object> _map = new();
        private string _key = "";
        /// <summary>
        /// 0 awaits the opening brace, 1 a key or the closing brace, 2 the key's separator, 3 the
        /// value, 4 a comma, semicolon or closing brace.
        /// </summary>
        private int _stage;

        public bool accept(char c)
        {
            switch (_stage)
            {
                case 0:
                    // The opening character is consumed without being looked at; whoever chose
                    // this state has already recognised it.
                    _stage = 1;
                    return true;
                case 1:
                    if (char.IsWhiteSpace(c))
                        return true;
                    // Stage 1 is entered again after each separator, so a trailing one is
                    // accepted: {"a":1,} closes here.
                    if (c == '}')
                    {
                        decoder.Complete(parent, _map);
                        return true;
                    }
                    return false;
                case 2:
                    if (char.IsWhiteSpace(c))
                        return true;
                    if (c is ':' or '=')
                    {
                        _stage = 3;
                        return true;
                    }
                    throw new JSONException("object expect [:=] but encounter <" + c + ">");
                case 3:
                    // Anything but whitespace is refused and so starts the value; reduce, not
                    // accept, then leaves this stage.
                    return char.IsWhiteSpace(c);
                default:
                    if (char.IsWhiteSpace(c))
                        return true;
                    if (c is ',' or ';')
                    {
                        _stage = 1;
                        return true;
                    }
                    if (c == '}')
                    {
                        decoder.Complete(parent, _map);
                        return true;
                    }
                    throw new JSONException("object expect [,;}] but encounter <" + c + ">");
            }
        }

        public void reduce(object v)
        {
            // Keys and values both arrive here, and only the stage tells them apart. Any kind of
            // value can be parsed in key position, so the type is checked now: {1:2} fails once
            // the 1 is complete.
            if (_stage == 1)
            {
                _key = v as string ?? throw new InvalidCastException("JSON object key is not a string");
                _stage = 2;
                return;
            }
            // A repeated key overwrites the earlier value but keeps its first position in the
            // order.
            _map[_key] = v;
            _stage = 4;
        }
    }

    private sealed class JSONArray(JSONDecoder decoder, JSONValue parent) : JSONValue
    {
        private readonly List<object> _list = new();
        /// <summary>
        /// 0 awaits the opening bracket, 1 an element or the closing bracket, 2 a separator or the
        /// closing bracket. As in objects, [1,] is accepted.
        /// </summary>
        private int _stage;

        public bool accept(char c)
        {
            switch (_stage)
            {
                case 0:
                    _stage = 1;
                    return true;
                case 1:
                    if (char.IsWhiteSpace(c))
                        return true;
                    if (c == ']')
                    {
                        decoder.Complete(parent, _list);
                        return true;
                    }
                    return false;
                default:
                    if (char.IsWhiteSpace(c))
                        return true;
                    if (c is ',' or ';')
                    {
                        _stage = 1;
                        return true;
                    }
                    if (c == ']')
                    {
                        decoder.Complete(parent, _list);
                        return true;
                    }
                    throw new JSONException("List expect [,;]] but encounter <" + c + ">");
            }
        }

        public void reduce(object v)
        {
            _list.Add(v);
            _stage = 2;
        }
    }

    private sealed class JSONString(JSONDecoder decoder) : JSONValue
    {
        private const int Quoted = 0x40000000;
        private const int Escape = 0x20000000;

        private readonly StringBuilder _sb = new();
        private JSONValue _parent = null!;
        private int _stage;

        public JSONString Begin(JSONValue parent)
        {
            _parent = parent;
            _sb.Clear();
            _stage = 0;
            return this;
        }

        public bool accept(char c)
        {
            // Must be tested before the flags, since a negative _stage has those bits set as well.
            if (_stage < 0)
            {
                int digit = HexValue(c);
                if (digit < 0)
                    throw new JSONException("bad hex char <" + c + ">");
                _stage = (_stage << 4) | digit;
                if ((_stage & 0xffff0000) == 0xfff00000)
                {
                    _sb.Append((char)(_stage & 0xffff));
                    _stage = Quoted;
                }
                return true;
            }
            if ((_stage & Quoted) == 0)
            {
                _stage |= Quoted;
                return true;
            }
            if ((_stage & Escape) != 0)
            {
                _stage &= ~Escape;
                switch (c)
                {
                    case '"' or '/' or '\\': _sb.Append(c); break;
                    case 'b': _sb.Append('\b'); break;
                    case 'f': _sb.Append('\f'); break;
                    case 'n': _sb.Append('\n'); break;
                    case 'r': _sb.Append('\r'); break;
                    case 't': _sb.Append('\t'); break;
                    case 'u': _stage = -16; break;
                    default: throw new JSONException("unsupported escape character <" + c + ">");
                }
                return true;
            }
            if (c == '\\')
                _stage |= Escape;
            else if (c == '"')
                decoder.Complete(_parent, _sb.ToString());
            else
                _sb.Append(c);
            return true;
        }

        public void reduce(object v)
        {
        }

        private static int HexValue(char c) => c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'A' and <= 'F' => c - 'A' + 10,
            >= 'a' and <= 'f' => c - 'a' + 10,
            _ => -1,
        };
    }

    private sealed class JSONNumber(JSONDecoder decoder) : JSONValue
    {
        private const string chars = "+-0123456789Ee.";

        /// <summary>
        /// Kept across Begin calls, so a buffer that has grown is reused; _length marks the valid
        /// part.
        /// </summary>
        private char[] _sb = new char[32];
        private int _length;
        private JSONValue _parent = null!;
        private bool _isDouble;

        public JSONNumber Begin(JSONValue parent)
        {
            _parent = parent;
            _length = 0;
            _isDouble = false;
            return this;
        }

        public bool accept(char c)
        {
            // Only membership is checked here, not order; text such as 1-2 is collected whole and
            // fails in the parse below with a FormatException.
            if (chars.Contains(c))
            {
                if (c is '.' or 'e' or 'E')
                    _isDouble = true;
                if (_length == _sb.Length)
                    Array.Resize(ref _sb, _sb.Length * 2);
                _sb[_length++] = c;
                return true;
            }
            // A number has no closing character, so it ends at the first character that cannot
            // belong to it. Without a point or exponent it becomes a long, and a value beyond that
            // range throws OverflowException rather than turning into a double.
            ReadOnlySpan<char> text = _sb.AsSpan(0, _length);
            // Boxed separately: a conditional would widen the integer to a double.
            object value = _isDouble
                ? (object)double.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture)
                : (object)long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            decoder.Complete(_parent, value);
            // The terminator belongs to the parent, which must have received the number first: in
            // [12] the bracket completes 12, then closes the array.
            return _parent.accept(c);
        }

        public void reduce(object v)
        {
        }
    }

    private sealed class JSONConst(JSONDecoder decoder, string match, object value) : JSONValue
    {
        private JSONValue _parent = null!;
        private int _stage;

        public JSONConst Begin(JSONValue parent)
        {
            _parent = parent;
            _stage = 0;
            return this;
        }

        public bool accept(char c)
        {
            // Only the input is lowercased, so match must be lowercase itself; TRUE then matches
            // "true". The first letter is checked here too.
            if (char.ToLowerInvariant(c) != match[_stage++])
                throw new JSONException("for const <" + match + "> encounter unexpected <" + c + ">");
            // Completes on the last letter without waiting for a terminator; another accept before
            // Begin would index past the end of match.
            if (_stage == match.Length)
                decoder.Complete(_parent, value);
            return true;
        }

        public void reduce(object v)
        {
        }
    }
}
