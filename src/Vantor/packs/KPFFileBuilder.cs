using System.IO.Compression;
using Platform;

namespace VantorLib.KPF;

/// <summary>Packs a directory tree of the file system into a new pack.</summary>
/// <remarks>One builder serves one build; authoring side only, not used at start-up.</remarks>
public class KPFFileBuilder
{
    private const int CopyBuffer = 81920;

    /// <summary>The metadata offset at which the next entry list will start.</summary>
    public ulong dirOffset;

    /// <summary>The entry lists to write, one per non-empty directory, in write order.</summary>
    public List<List<DirectoryEntry>> metaData = new();

    /// <summary>The lookup records of the written files, in write order.</summary>
    public List<LookupEntry> lookupEntries = new();

    /// <summary>
    /// Writes <c>processDir/kpfName.kpf</c> with the contents of <paramref name="sourceDir"/> as its root;
    /// logs the path + " Build Complete". Failures are written to the engine log, not raised.
    /// </summary>
    public void BuildKPFFromDirectory(string processDir, string kpfName, string sourceDir) =>
        TryBuildKPFFromDirectory(processDir, kpfName, sourceDir);

    /// <summary>As <see cref="BuildKPFFromDirectory"/>, telling the host whether the pack was written.</summary>
    internal bool TryBuildKPFFromDirectory(string processDir, string kpfName, string sourceDir)
    {
        try
        {
            using var output = KPFOutput.Create(processDir, kpfName);
            var source = new DirectoryInfo(sourceDir);
            if (!source.Exists)
                throw new DirectoryNotFoundException("No such directory: " + sourceDir);
            var root = MakeEntry(source);
            ProcessDirectory(output, source, root, new HashSet<string>(StringComparer.Ordinal));
            output.Finish(metaData, lookupEntries);
            output.Commit();
            Debug.Log(output.FinalPath + " Build Complete");
            return true;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    private void ProcessDirectory(KPFOutput output, DirectoryInfo dir, DirectoryEntry parent, HashSet<string> ancestors)
    {
        // A linked directory that leads back up the tree would be packed for ever.
        var real = dir.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? dir.FullName;
        if (!ancestors.Add(Path.TrimEndingDirectorySeparator(real)))
            throw new IOException("Directory loop while packing: " + dir.FullName);

        var list = new List<DirectoryEntry>();
        foreach (var file in dir.EnumerateFiles().OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            if (KPFUtil.CheckStringEnds(KPFConfig.IgnoreFiles, file.Name))
                continue;
            list.Add(WriteFile(output, file));
        }
        var subdirs = dir.EnumerateDirectories().OrderBy(d => d.Name, StringComparer.Ordinal).ToList();
        var subEntries = new List<DirectoryEntry>(subdirs.Count);
        foreach (var sub in subdirs)
        {
            var entry = MakeEntry(sub);
            subEntries.Add(entry);
            list.Add(entry);
        }
        if (list.Count > 0)
        {
            parent.SubdirOffset = dirOffset;
            metaData.Add(list);
            foreach (var entry in list)
                dirOffset += entry.Length;
            dirOffset += sizeof(ulong);
        }
        for (var i = 0; i < subdirs.Count; i++)
            ProcessDirectory(output, subdirs[i], subEntries[i], ancestors);
        ancestors.Remove(Path.TrimEndingDirectorySeparator(real));
    }

    private static ReadOnlySpan<byte> EmptyDeflateStream => [0x03, 0x00];

    private DirectoryEntry WriteFile(KPFOutput output, FileInfo file)
    {
        var entry = MakeEntry(file);
        using var input = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, CopyBuffer);
        var hash = HashHelper.FileStreamMD5Bytes(input);
        input.Position = 0;

        output.Writer.Flush();
        var target = output.Stream;
        var record = new LookupEntry();
        record.Resource.OriginalSize = (ulong)input.Length;
        record.Resource.FileOffset = (ulong)target.Position;
        if (KPFUtil.CheckStringEnds(KPFConfig.NotCompressMe, file.Name))
        {
            input.CopyTo(target, CopyBuffer);
        }
        else
        {
            // The deflater writes nothing at all for no input, where a reader that inflates to the end
            // needs the complete stream: one final empty fixed block.
            if (input.Length == 0)
            {
                target.Write(EmptyDeflateStream);
            }
            else
            {
                using var deflate = new DeflateStream(target, CompressionLevel.Optimal, leaveOpen: true);
                input.CopyTo(deflate, CopyBuffer);
            }
            record.Resource.Flags = ResourceHeaderFlags.RESHDR_COMPRESSED;
        }
        record.Resource.CompressedSize = (ulong)target.Position - record.Resource.FileOffset;
        record.Hash = hash;
        entry.Hash = hash;
        lookupEntries.Add(record);
        return entry;
    }

    internal static DirectoryEntry MakeEntry(FileSystemInfo item) => new()
    {
        Attributes = (uint)item.Attributes,
        CreationTime = unchecked((ulong)TimeExtension.Time(item.CreationTimeUtc)),
        LastAccessTime = unchecked((ulong)TimeExtension.Time(item.LastAccessTimeUtc)),
        LastWriteTime = unchecked((ulong)TimeExtension.Time(item.LastWriteTimeUtc)),
        FileName = item.Name,
        Hash = new byte[FileHash.HASH_SIZE],
    };
}
