namespace VantorLib.KPF;

/// <summary>Content hashes of pack files: MD5, 16 bytes.</summary>
public static class FileHash
{
    public const int HASH_SIZE = 16;

    /// <summary>The hash of directories and of the metadata record.</summary>
    public static readonly byte[] ZeroHash = new byte[HASH_SIZE];
}
