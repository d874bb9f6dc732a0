namespace morvel.codec;

/// <summary>One link of a byte-processing chain: takes bytes, hands its output to the next link.</summary>
/// <remarks>A link must not keep the caller's array after a call returns. Not thread-safe.</remarks>
public interface Codec : IDisposable
{
    /// <summary>Processes one byte.</summary>
    void update(byte c);

    /// <summary>Processes the <paramref name="len"/> bytes of <paramref name="data"/> from <paramref name="off"/>.</summary>
    void update(byte[] data, int off, int len);

    /// <summary>Pushes out whatever the link still holds, then flushes the next link.</summary>
    void flush();
}
