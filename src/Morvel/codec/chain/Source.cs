namespace morvel.codec;

/// <summary>Pulls all of its input and pushes it into a chain.</summary>
public interface Source
{
    /// <summary>Pumps the whole input into the chain, then flushes it.</summary>
    void flush();
}
