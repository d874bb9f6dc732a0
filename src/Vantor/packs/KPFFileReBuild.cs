using Platform;

namespace VantorLib.KPF;

/// <summary>Copies chosen files of a pack into a new flat pack.</summary>
/// <remarks>One object serves one rebuild; authoring side only.</remarks>
public class KPFFileReBuild
{
    /// <summary>The lookup records of the written files, in write order.</summary>
    public List<LookupEntry> lookupEntries = new();

    /// <summary>
    /// Writes <c>outputDir/newKpfName.kpf</c> with the listed files of the old pack, in the given
    /// order; logs the path + " ReBuild Complete". Failures are written to the engine log, not raised.
    /// </summary>
    public void ReBuildKPFFile(string oldKpfPath, string newKpfName, string outputDir, string[] fileList) =>
        TryReBuildKPFFile(oldKpfPath, newKpfName, outputDir, fileList);

    /// <summary>As <see cref="ReBuildKPFFile"/>, telling the host whether the pack was written.</summary>
    internal bool TryReBuildKPFFile(string oldKpfPath, string newKpfName, string outputDir, string[] fileList)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(fileList);
            using var oldStream = new FileStream(oldKpfPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            var old = new KPFFile(oldStream);
            using var output = KPFOutput.Create(outputDir, newKpfName);
            using var fs = old.GetFileSystem();
            var manifest = KPFFile.ReadManifest(fs);
            var flat = new List<DirectoryEntry>();
            foreach (var path in fileList)
                KPFFile.CopyListed(old, fs, path, manifest, output, lookupEntries, flat);
            output.Finish(flat.Count > 0 ? [flat] : [], lookupEntries);
            output.Commit();
            Debug.Log(output.FinalPath + " ReBuild Complete");
            return true;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }
}
