namespace morvel.codec;

/// <summary>The failure of the codec layer.</summary>
public class CodecException : Exception
{
    /// <summary>A failure with a message.</summary>
    public CodecException(string message) : base(message)
    {
    }

    /// <summary>A failure caused by another one; the message is empty.</summary>
    public CodecException(Exception cause) : base("", cause)
    {
    }

    /// <summary>A failure with a message and a cause.</summary>
    public CodecException(string message, Exception cause) : base(message, cause)
    {
    }
}
