using System.IO.Compression;

namespace Quellar.Content;

/// <summary>The package archive: a ZIP holding the base pack as the stored (uncompressed) entry "assets/data.kpf", read in place by the game.</summary>
internal static class PackageArchive
{
    public const string PackEntry = "assets/data.kpf";

    // A fixed entry time keeps the archive the same from build to build.
    private static readonly DateTimeOffset s_entryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(byte[] pack) => Write([(PackEntry, pack)], CompressionLevel.NoCompression);

    /// <summary>A ZIP of <paramref name="entries"/> in the order given, each with the fixed entry time.</summary>
    public static byte[] Write(IEnumerable<(string Name, byte[] Data)> entries, CompressionLevel level)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = s_entryTime;
                using var s = entry.Open();
                s.Write(data);
            }
        }
        return output.ToArray();
    }
}
