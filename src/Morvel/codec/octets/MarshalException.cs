namespace morvel.codec;

/// <summary>
/// The input ended before a value was complete. Readers that receive bytes in pieces take it as
/// a sign to wait for more; every other error of a read means malformed input.
/// </summary>
public class MarshalException : Exception
{
    /// <summary>A short-input failure; it carries no text of its own.</summary>
    public MarshalException()
    {
    }
}
