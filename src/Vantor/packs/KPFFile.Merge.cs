using Platform;
using VantorLib.ABX;

namespace VantorLib.KPF;

public partial class KPFFile
{
    /// <summary>Paths longer than this survive a merge or rebuild only as bundles the manifest lists.</summary>
    internal const int MaxUnlistedPathLength = 40;

    /// <summary>
    /// Writes <c>outputDir/outKpfName.kpf</c> with the files of this (older) pack and of the newer pack
    /// at <paramref name="otherKpfPath"/>, the newer copy winning, in one flat root list; logs the
    /// path + " Merge Complete". Failures are written to the engine log, not raised.
    /// </summary>
    public void Merge(string otherKpfPath, string outKpfName, string outputDir) => TryMerge(otherKpfPath, outKpfName, outputDir);

    /// <summary>As <see cref="Merge"/>, telling the host whether the merged pack was written.</summary>
    internal bool TryMerge(string otherKpfPath, string outKpfName, string outputDir)
    {
        try
        {
            using var otherStream = new FileStream(otherKpfPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            var newer = new KPFFile(otherStream);
            using var output = KPFOutput.Create(outputDir, outKpfName);
            using var olderFs = GetFileSystem();
            using var newerFs = newer.GetFileSystem();
            var manifest = ReadManifest(newerFs);

            // Lookups ignore letter case, so a newer path equal but for case must replace the older
            // one; keeping both would go on serving the old file.
            var newerPaths = newerFs.GetFiles("", "*.*", 1);
            var newerByFold = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var path in newerPaths)
                newerByFold.TryAdd(path, path);
            var taken = new HashSet<string>(StringComparer.Ordinal);
            var flat = new List<DirectoryEntry>();
            foreach (var path in olderFs.GetFiles("", "*.*", 1))
            {
                if (newerByFold.TryGetValue(path, out var newerPath))
                {
                    if (taken.Add(newerPath))
                        CopyListed(newer, newerFs, newerPath, manifest, output, lookupEntries, flat);
                }
                else
                {
                    CopyListed(this, olderFs, path, manifest, output, lookupEntries, flat);
                }
            }
            foreach (var path in newerPaths)
            {
                if (taken.Add(path))
                    CopyListed(newer, newerFs, path, manifest, output, lookupEntries, flat);
            }

            output.Finish(flat.Count > 0 ? [flat] : [], lookupEntries);
            output.Commit();
            Debug.Log(output.FinalPath + " Merge Complete");
            return true;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }

    /// <summary>The manifest "dep.all" of a pack's root list.</summary>
    /// <exception cref="FileNotFoundException">"No such file or directory" when the pack has none.</exception>
    internal static AssetBundleXMetaDataReader ReadManifest(KPFFileSystem fs)
    {
        var reader = new AssetBundleXMetaDataReader();
        reader.Read(fs.OpenReadFile(BundleNames.ManifestName));
        return reader;
    }

    /// <summary>Copies one file unless the 40-character rule drops it.</summary>
    internal static void CopyListed(KPFFile source, KPFFileSystem fs, string path, AssetBundleXMetaDataReader manifest,
        KPFOutput output, List<LookupEntry> records, List<DirectoryEntry> flat)
    {
        // A bundle named by its 40-digit hash survives only while the manifest lists it.
        if (path.Length > MaxUnlistedPathLength && !manifest.metaInfoMap.ContainsKey(path))
            return;
        CopyFile(source, fs, path, output, records, flat);
    }

    /// <summary>Copies a file's stored bytes unchanged and adds its entry to the flat list.</summary>
    internal static void CopyFile(KPFFile source, KPFFileSystem fs, string path, KPFOutput output,
        List<LookupEntry> records, List<DirectoryEntry> flat)
    {
        var entry = fs.GetEntry(path);
        if (entry is null)
            KPFThrow.FileNotFound(path);
        var resource = source.LocateResource(entry.Hash);
        if (resource is null)
            KPFThrow.ContentsNotFound();
        output.Writer.Flush();
        var record = new LookupEntry
        {
            Resource = new ShortResourceHeader
            {
                Flags = resource.Flags,
                CompressedSize = resource.CompressedSize,
                OriginalSize = resource.OriginalSize,
                FileOffset = (ulong)output.Stream.Position,
            },
            Hash = entry.Hash,
        };
        using (var window = source.OpenWindow(resource))
            output.CopyStored(window, resource.CompressedSize);
        records.Add(record);
        flat.Add(new DirectoryEntry
        {
            FileName = entry.FileName,
            Attributes = entry.Attributes,
            CreationTime = entry.CreationTime,
            LastAccessTime = entry.LastAccessTime,
            LastWriteTime = entry.LastWriteTime,
            Hash = entry.Hash,
            SubdirOffset = 0,
        });
    }
}
