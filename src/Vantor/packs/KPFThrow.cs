/*
 * Raises the pack reader's failures as exceptions. The methods test nothing themselves: the caller
 * checks first, and the attribute tells null analysis that the call never returns, so GetFileHash
 * can use its entry afterwards.
 */
using System.Diagnostics.CodeAnalysis;

namespace VantorLib.KPF;

/// <summary>Keeps exception construction out of the pack reader's hot paths.</summary>
internal static class KPFThrow
{
    [DoesNotReturn]
    public static void FileNotFound(string path) => throw new FileNotFoundException("No such file or directory", path);

    /// <summary>
    /// The attribute does not affect reachability, so OpenContent still needs a return after this
    /// call.
    /// </summary>
    [DoesNotReturn]
    public static void ContentsNotFound() => throw new IOException("Unable to locate file contents");

    [DoesNotReturn]
    public static void BeyondParent() => throw new ArgumentException("Substream extends beyond end of parent stream");

    [DoesNotReturn]
    public static void DataEndsEarly(ulong delivered, ulong expected) =>
        throw new IOException($"KPF resource data ends after {delivered} of {expected} bytes");

    [DoesNotReturn]
    public static void ListBeyondMetadata(ulong offset) =>
        throw new EndOfStreamException($"KPF directory list at {offset} lies beyond the metadata");

    /// <summary>
    /// The caller's division rounds down: for a 1000-byte pack, 8007 declared bytes pass and 8008
    /// are refused.
    /// </summary>
    [DoesNotReturn]
    public static void TableLargerThanPack(ulong declared) =>
        throw new IOException($"KPF lookup table declares {declared} bytes, more than the pack can hold");

    /// <summary>
    /// Search also ends here when two sibling directories share one list, not just on a true loop.
    /// </summary>
    [DoesNotReturn]
    public static void DirectoryCycle(ulong offset) =>
        throw new IOException($"KPF directory list at {offset} is reached twice (corrupt directory tree)");
}
