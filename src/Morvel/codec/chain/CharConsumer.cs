namespace morvel.codec;

/// <summary>Receives decoded characters one UTF-16 code unit at a time.</summary>
public interface CharConsumer
{
    /// <summary>Takes the next character.</summary>
    void accept(char c);
}
