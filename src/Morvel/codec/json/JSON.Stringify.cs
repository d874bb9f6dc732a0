namespace morvel.codec;

public sealed partial class JSON
{
    /// <summary>The compact JSON text of <paramref name="obj"/>.</summary>
    /// <exception cref="JSONException">The value cannot be written; other failures come as its cause.</exception>
    public static string stringify(object? obj)
    {
        using var sink = new JSONTextBuffer();
        JSONEncoder.encode(obj, sink);
        return sink.ToString();
    }
}
