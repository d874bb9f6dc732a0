/*
 * Ends a chain by ignoring every call; as it holds no state, one shared instance can serve many
 * chains, even after being disposed.
 */
namespace morvel.codec;

/// <summary>The discarding sink.</summary>
public sealed class NullCodec : Codec
{
    private static readonly NullCodec s_instance = new();

    private NullCodec()
    {
    }

    /// <summary>The one discarding instance.</summary>
    public static Codec getInstance() => s_instance;

    public void update(byte c)
    {
    }

    public void update(byte[] data, int off, int len)
    {
    }

    public void flush()
    {
    }

    public void Dispose()
    {
    }
}
