using System.Text;

namespace morvel.codec;

public sealed partial class JSON
{
    /// <summary>The compact JSON text of <paramref name="obj"/>.</summary>
    /// <exception cref="JSONException">The value cannot be written; other failures come as its cause.</exception>
    public static string stringify(object? obj)
    {
        var sink = new StringBuilderAdaptor();
        JSONEncoder.encode(obj, sink);
        return sink.ToString();
    }

    internal sealed class StringBuilderAdaptor : Appendable
    {
        private readonly StringBuilder _sb = new();

        public Appendable Append(char c)
        {
            _sb.Append(c);
            return this;
        }

        public Appendable Append(string s)
        {
            _sb.Append(s);
            return this;
        }

        public override string ToString() => _sb.ToString();
    }
}
