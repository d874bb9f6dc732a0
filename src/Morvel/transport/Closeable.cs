namespace morvel.net;

/// <summary>Something the network engine closes when it closes.</summary>
/// <remarks>One registered with <see cref="Engine"/> begins its close with <see cref="Engine.remove"/> of itself
/// and does its real work only when that returns false.</remarks>
public interface Closeable
{
    void close();
}
