namespace morvel.codec;

/// <summary>A failure of the JSON decoder, encoder or conversions.</summary>
public class JSONException : CodecException
{
    /// <summary>A failure with a message.</summary>
    public JSONException(string message) : base(message)
    {
    }

    /// <summary>A failure caused by another one; the message is empty.</summary>
    public JSONException(Exception cause) : base(cause)
    {
    }
}
