using System.Text;

namespace VantorLib.KPF;

/// <summary>
/// A pack being written: under a temporary name until <see cref="Commit"/> renames it, so a
/// half-written pack never carries the final name. Shared by build, merge and rebuild.
/// </summary>
internal sealed class KPFOutput : IDisposable
{
    private const int BufferSize = 4096;
    private const string TempSuffix = ".part";

    private bool _committed;

    private KPFOutput(string finalPath)
    {
        FinalPath = finalPath;
        TempPath = finalPath + TempSuffix;
        if (File.Exists(FinalPath))
            File.Delete(FinalPath);
        if (File.Exists(TempPath))
            File.Delete(TempPath);
        Stream = new FileStream(TempPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, BufferSize);
        Writer = new BinaryWriter(Stream, Encoding.UTF8, leaveOpen: true);
        // The header is written last, once the table's place is known.
        Stream.Position = AbstractFileHeader.SLen;
    }

    public string FinalPath { get; }

    public string TempPath { get; }

    public FileStream Stream { get; }

    public BinaryWriter Writer { get; }

    /// <summary>Deletes <c>dir/name.kpf</c> and opens its temporary twin, positioned after the header.</summary>
    public static KPFOutput Create(string outputDir, string kpfName) => new(Path.Combine(outputDir, kpfName + ".kpf"));

    /// <summary>
    /// Writes the metadata lists, the lookup table (metadata record first) and the header.
    /// </summary>
    public void Finish(IEnumerable<IReadOnlyList<DirectoryEntry>> lists, IReadOnlyList<LookupEntry> records)
    {
        var metaStart = Stream.Position;
        foreach (var list in lists)
        {
            foreach (var entry in list)
                entry.Marshal(Writer);
            Writer.Write(0UL);
        }
        Writer.Flush();
        var metaLength = (ulong)(Stream.Position - metaStart);
        var meta = new LookupEntry
        {
            Resource = new ShortResourceHeader
            {
                Flags = ResourceHeaderFlags.RESHDR_METADATA,
                FileOffset = (ulong)metaStart,
                CompressedSize = metaLength,
                OriginalSize = metaLength,
            },
        };

        var tableStart = (ulong)Stream.Position;
        meta.Marshal(Writer);
        foreach (var record in records)
            record.Marshal(Writer);
        var tableLength = (ulong)(records.Count + 1) * LookupEntry.SLen;

        Writer.Seek(0, SeekOrigin.Begin);
        var header = new FileHeader
        {
            Flags = HeaderFlags.FLAG_HEADER_COMPRESSION | HeaderFlags.FLAG_HEADER_COMPRESS_DEFLATE,
            OffsetTableHeader = new ShortResourceHeader { FileOffset = tableStart, CompressedSize = tableLength, OriginalSize = tableLength },
        };
        header.Marshal(Writer);
        Writer.Flush();
    }

    /// <summary>Closes the pack and gives it its final name.</summary>
    public void Commit()
    {
        Writer.Dispose();
        Stream.Dispose();
        File.Move(TempPath, FinalPath, overwrite: true);
        _committed = true;
    }

    public void Dispose()
    {
        if (_committed)
            return;
        try
        {
            Writer.Dispose();
            Stream.Dispose();
            File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure that got us here is the one to report.
        }
    }

    /// <summary>Copies <paramref name="count"/> bytes of a resource window to the output unchanged.</summary>
    public void CopyStored(Stream source, ulong count)
    {
        Writer.Flush();
        source.CopyTo(Stream);
        if ((ulong)source.Position != count)
            throw new EndOfStreamException("KPF resource is shorter than its record");
    }
}
