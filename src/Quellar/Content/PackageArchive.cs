using System.IO.Compression;

namespace Quellar.Content;

/// <summary>The package archive: a ZIP holding the base pack as the stored (uncompressed) entry "assets/data.kpf", read in place by the game.</summary>
internal static class PackageArchive
{
    public const string PackEntry = "assets/data.kpf";

    // A fixed entry time keeps the archive the same from build to build.
    private static readonly DateTimeOffset s_entryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(byte[] pack)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = zip.CreateEntry(PackEntry, CompressionLevel.NoCompression);
            entry.LastWriteTime = s_entryTime;
            using var s = entry.Open();
            s.Write(pack);
        }
        return output.ToArray();
    }
}
