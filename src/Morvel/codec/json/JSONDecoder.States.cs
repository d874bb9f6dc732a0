/*
 * Parses JSON text with one state object per open construct: the root, an object, an array, a
 * string, a number or a constant. A state takes characters through accept; when it answers false,
 * the character opens a nested value, whose state is begun with the outer state as its parent. A
 * finished value goes to decoder.Complete along with that parent, whose reduce takes it in. Open
 * objects and arrays gather their items on stacks shared through the decoder, each remembering
 * where its own part starts, so an inner container must remove its items before the outer one adds
 * more.
 */
using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;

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
            // As reduce fills _json only when there is no consumer, "1 2" fails at the 2 in that
            // mode, while with a consumer one value may follow another.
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

    // Reused once its value is complete; its members wait on the decoder's shared stacks until then.
    private sealed class JSONObject(JSONDecoder decoder) : JSONValue
    {
        private JSONValue _parent = null!;
        private string _key = "";
        /// <summary>
        /// 0 awaits the opening brace, 1 a key or the closing brace, 2 the separator after a key, 3
        /// the member's value, 4 a comma, semicolon or closing brace.
        /// </summary>
        private int _stage;
        /// <summary>
        /// Two start marks are needed because array elements go on the value stack only. In
        /// {"a":[1,{"b":2}]} the inner object starts at key 0, as "a" is not pushed until its value
        /// is complete, but at value 1, above the element 1.
        /// </summary>
        private int _keysStart;
        private int _valuesStart;

        public JSONObject Begin(JSONValue parent)
        {
            _parent = parent;
            _key = "";
            _stage = 0;
            _keysStart = decoder._keys.Count;
            _valuesStart = decoder._values.Count;
            return this;
        }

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
                    if (c == '}')
                    {
                        Close();
                        return true;
                    }
                    // The key is read like any other value; reduce then insists that it is a
                    // string.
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
                    return char.IsWhiteSpace(c);
                default:
                    if (char.IsWhiteSpace(c))
                        return true;
                    if (c is ',' or ';')
                    {
                        // Going back to stage 1, where a closing brace is legal, makes a trailing
                        // separator acceptable: {"a":1,} has one member.
                        _stage = 1;
                        return true;
                    }
                    if (c == '}')
                    {
                        Close();
                        return true;
                    }
                    throw new JSONException("object expect [,;}] but encounter <" + c + ">");
            }
        }

        public void reduce(object v)
        {
            // Runs twice for each member, first with the key and then with the value; the stage
            // tells them apart. A key such as the 1 in {1:2} fails the cast.
            if (_stage == 1)
            {
                _key = v as string ?? throw new InvalidCastException("JSON object key is not a string");
                _stage = 2;
                return;
            }
            // Key and value are pushed together, so the number of keys above _keysStart is also
            // the number of this object's values.
            decoder._keys.Add(_key);
            decoder._values.Add(v);
            _stage = 4;
        }

        private void Close()
        {
            var keys = decoder._keys;
            var values = decoder._values;
            int n = keys.Count - _keysStart;
            var map = new OrderedDictionary<string, object>(n);
            // The indexer overwrites, so a repeated key keeps its first position and takes the
            // last value: {"a":1,"b":2,"a":3} gives a = 3, then b = 2.
            for (int k = 0; k < n; k++)
                map[keys[_keysStart + k]] = values[_valuesStart + k];
            // Must come before Complete: the parent may push the finished map on the same value
            // stack, and it has to land directly above the parent's own earlier items.
            keys.RemoveRange(_keysStart, n);
            values.RemoveRange(_valuesStart, n);
            decoder._freeObjects.Push(this);
            decoder.Complete(_parent, map);
        }
    }

    // Reused once its value is complete; its elements wait on the decoder's shared stack until then.
    private sealed class JSONArray(JSONDecoder decoder) : JSONValue
    {
        private JSONValue _parent = null!;
        /// <summary>
        /// 0 awaits the opening bracket, 1 an element or the closing bracket, 2 a separator or the
        /// closing bracket. A separator leads back to 1, so [1,] is an array of one element.
        /// </summary>
        private int _stage;
        private int _start;

        public JSONArray Begin(JSONValue parent)
        {
            _parent = parent;
            _stage = 0;
            _start = decoder._values.Count;
            return this;
        }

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
                        Close();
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
                        Close();
                        return true;
                    }
                    throw new JSONException("List expect [,;]] but encounter <" + c + ">");
            }
        }

        public void reduce(object v)
        {
            decoder._values.Add(v);
            _stage = 2;
        }

        private void Close()
        {
            var values = decoder._values;
            int n = values.Count - _start;
            var list = new List<object>(n);
            // The span is a view of the shared stack's storage, so the elements must be copied out
            // before RemoveRange shifts or clears them.
            list.AddRange(CollectionsMarshal.AsSpan(values).Slice(_start, n));
            values.RemoveRange(_start, n);
            decoder._freeArrays.Push(this);
            decoder.Complete(_parent, list);
        }
    }

    /// <summary>
    /// Collects one quoted text. The buffer outlives each string, since Begin resets only the
    /// length, and it grows when a longer text needs it.
    /// </summary>
    private sealed class JSONString(JSONDecoder decoder) : JSONValue
    {
        private const int Quoted = 0x40000000;
        private const int Escape = 0x20000000;

        private char[] _chars = new char[64];
        private int _length;
        private JSONValue _parent = null!;
        private int _stage;

        public JSONString Begin(JSONValue parent)
        {
            _parent = parent;
            _length = 0;
            _stage = 0;
            return this;
        }

        /// <summary>Takes the plain characters at the front of <paramref name="text"/> in one step, up to
        /// the next quote or backslash, and the closing quote too when nothing is buffered; the count taken.</summary>
        public int AcceptRun(ReadOnlySpan<char> text)
        {
            // Before the opening quote or inside an escape nothing is taken. The result is also 0
            // at a backslash, or at a closing quote with text buffered; accept must then take that
            // character.
            if (_stage != Quoted)
                return 0;
            int k = text.IndexOfAny('"', '\\');
            if (k < 0)
            {
                Append(text);
                return text.Length;
            }
            // The whole string lies in this text, so it skips the buffer: from abc", the value abc
            // is made and 4 is returned.
            if (text[k] == '"' && _length == 0)
            {
                decoder.Complete(_parent, decoder.Text(text[..k]));
                return k + 1;
            }
            Append(text[..k]);
            return k;
        }

        public bool accept(char c)
        {
            // Has to be tested first, because the sign-extended value also has the Quoted and
            // Escape bits set.
            if (_stage < 0)
            {
                int digit = HexValue(c);
                if (digit < 0)
                    throw new JSONException("bad hex char <" + c + ">");
                _stage = (_stage << 4) | digit;
                if ((_stage & 0xffff0000) == 0xfff00000)
                {
                    Append((char)(_stage & 0xffff));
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
                    case '"' or '/' or '\\': Append(c); break;
                    case 'b': Append('\b'); break;
                    case 'f': Append('\f'); break;
                    case 'n': Append('\n'); break;
                    case 'r': Append('\r'); break;
                    case 't': Append('\t'); break;
                    case 'u': _stage = -16; break;
                    default: throw new JSONException("unsupported escape character <" + c + ">");
                }
                return true;
            }
            if (c == '\\')
                _stage |= Escape;
            else if (c == '"')
                decoder.Complete(_parent, decoder.Text(_chars.AsSpan(0, _length)));
            else
                Append(c);
            return true;
        }

        private void Append(char c)
        {
            if (_length == _chars.Length)
                Array.Resize(ref _chars, _chars.Length * 2);
            _chars[_length++] = c;
        }

        private void Append(ReadOnlySpan<char> run)
        {
            // Doubling alone may not be enough for a long run: with 60 of 64 characters used, a
            // run of 100 needs 160, not 128.
            if (run.Length > _chars.Length - _length)
                Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + run.Length));
            run.CopyTo(_chars.AsSpan(_length));
            _length += run.Length;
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

    /// <summary>
    /// A number has no closing mark, so it is complete only when accept sees a character outside
    /// the number set; AcceptRun alone never finishes one.
    /// </summary>
    private sealed class JSONNumber(JSONDecoder decoder) : JSONValue
    {
        private const string chars = "+-0123456789Ee.";
        private static readonly SearchValues<char> s_chars = SearchValues.Create(chars);
        private static readonly SearchValues<char> s_doubleMarks = SearchValues.Create(".eE");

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

        /// <summary>Takes the number characters at the front of <paramref name="text"/> in one step; the count taken.</summary>
        public int AcceptRun(ReadOnlySpan<char> text)
        {
            int k = text.IndexOfAnyExcept(s_chars);
            var run = k < 0 ? text : text[..k];
            // The flag is only ever raised here, so a mark found in an earlier run still counts
            // when the number arrives in several runs.
            if (run.ContainsAny(s_doubleMarks))
                _isDouble = true;
            if (run.Length > _sb.Length - _length)
                Array.Resize(ref _sb, Math.Max(_sb.Length * 2, _length + run.Length));
            run.CopyTo(_sb.AsSpan(_length));
            _length += run.Length;
            return run.Length;
        }

        public bool accept(char c)
        {
            if (chars.Contains(c))
            {
                if (c is '.' or 'e' or 'E')
                    _isDouble = true;
                if (_length == _sb.Length)
                    Array.Resize(ref _sb, _sb.Length * 2);
                _sb[_length++] = c;
                return true;
            }
            // The characters were collected in whatever order they came, so it is the parse that
            // rejects "1-2", and an integer beyond the range of long throws too. "1" becomes a
            // long, "1.0" and "1e2" doubles.
            ReadOnlySpan<char> text = _sb.AsSpan(0, _length);
            // Boxed separately: a conditional would widen the integer to a double.
            object value = _isDouble
                ? (object)double.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture)
                : (object)long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            decoder.Complete(_parent, value);
            // The ending character is not part of the number, so the parent must still see it: in
            // [12] the bracket ends 12 and then closes the array.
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
            // Only the input is lowered, so match itself must be in lower case; TRUE and True then
            // both match "true".
            if (char.ToLowerInvariant(c) != match[_stage++])
                throw new JSONException("for const <" + match + "> encounter unexpected <" + c + ">");
            // Completing on the last letter, without looking ahead, keeps _stage within match;
            // whatever follows is left to the parent to judge.
            if (_stage == match.Length)
                decoder.Complete(_parent, value);
            return true;
        }

        public void reduce(object v)
        {
        }
    }
}
