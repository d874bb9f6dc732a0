namespace morvel.codec;

public sealed partial class JSON
{
    /// <summary>The value of <paramref name="text"/>, or null when the text holds no complete value.</summary>
    /// <exception cref="JSONException">The text is not (widened) JSON; other failures come as its cause.</exception>
    public static JSON? parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var decoder = new JSONDecoder();
        try
        {
            decoder.accept(text.AsSpan());
            decoder.end();
        }
        catch (JSONException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new JSONException(e);
        }
        return decoder.get();
    }
}
