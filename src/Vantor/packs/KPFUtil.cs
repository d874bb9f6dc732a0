using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;

namespace VantorLib.KPF;

/// <summary>Small helpers shared by the pack reader and writers.</summary>
internal static class KPFUtil
{
    private const int StackNameLimit = 256;

    public static uint ToUInt32LittleEndian(byte[] bytes, int offset) =>
        BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset, 4));

    public static bool BytesEqual(byte[]? a, byte[]? b)
    {
        if (a is null || b is null)
            return a == b;
        return a.AsSpan().SequenceEqual(b);
    }

    public static bool IsAllZeros(byte[] bytes, int offset, int count) =>
        !bytes.AsSpan(offset, count).ContainsAnyExcept((byte)0);

    /// <summary>"*" matches any run, "?" one character other than "."; a pattern without "." gets one appended.</summary>
    public static string ConvertWildcardsToRegEx(string pattern)
    {
        if (!pattern.Contains('.'))
            pattern += ".";
        var escaped = Regex.Escape(pattern);
        return "^" + escaped.Replace("\\*", ".*").Replace("\\?", "[^.]") + "$";
    }

    public static string CombinePaths(string a, string b)
    {
        if (a.Length == 0 || b.StartsWith('\\'))
            return b;
        if (b.Length == 0)
            return a;
        return a.TrimEnd('\\') + "\\" + b.TrimStart('\\');
    }

    /// <summary>Whether <paramref name="text"/>, trimmed of white space, ends with one of the suffixes (ordinal).</summary>
    public static bool CheckStringEnds(IEnumerable<string> suffixes, string text)
    {
        var trimmed = text.AsSpan().Trim();
        foreach (var suffix in suffixes)
        {
            if (trimmed.EndsWith(suffix, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary><c>removed</c>: items of A not in B, in A's order; <c>appends</c>: items of B not in A, in B's order.</summary>
    public static DiffResult<T> DiffList<T>(List<T> a, List<T> b)
    {
        var inA = new HashSet<T>(a);
        var inB = new HashSet<T>(b);
        var result = new DiffResult<T>();
        foreach (var item in a)
        {
            if (!inB.Contains(item))
                result.removed.Add(item);
        }
        foreach (var item in b)
        {
            if (!inA.Contains(item))
                result.appends.Add(item);
        }
        return result;
    }

    /// <summary>Fills <paramref name="destination"/> or fails with the reader's end-of-stream error.</summary>
    public static void ReadExactly(BinaryReader reader, Span<byte> destination) =>
        reader.BaseStream.ReadExactly(destination);

    public static string ReadUtf8(BinaryReader reader, int byteCount)
    {
        if (byteCount == 0)
            return string.Empty;
        byte[]? rented = null;
        var buffer = byteCount <= StackNameLimit
            ? stackalloc byte[StackNameLimit]
            : (rented = ArrayPool<byte>.Shared.Rent(byteCount));
        try
        {
            var name = buffer[..byteCount];
            ReadExactly(reader, name);
            return Encoding.UTF8.GetString(name);
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
