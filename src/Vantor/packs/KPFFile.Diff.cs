using Platform;
using VantorLib.ABX;

namespace VantorLib.KPF;

public partial class KPFFile
{
    private const string UnknownBundle = "Unknown???";

    /// <summary>
    /// The paths that only <paramref name="other"/> (the newer pack) holds, then those both hold with
    /// differing content; logs the appended, removed and changed files with their bundle names.
    /// </summary>
    /// <exception cref="FileNotFoundException">"No such file or directory" when a pack lacks "dep.all".</exception>
    public List<string> DiffFileList(KPFFile other)
    {
        ArgumentNullException.ThrowIfNull(other);
        using var fsA = GetFileSystem();
        using var fsB = other.GetFileSystem();
        var manifestA = ReadManifest(fsA);
        var manifestB = ReadManifest(fsB);
        var listA = fsA.GetFiles("", "*.*", 1).ToList();
        var listB = fsB.GetFiles("", "*.*", 1).ToList();
        var diff = KPFUtil.DiffList(listA, listB);
        var inA = new HashSet<string>(listA, StringComparer.Ordinal);
        var changed = listB
            .Where(p => inA.Contains(p) && !KPFUtil.BytesEqual(fsA.GetFileHash(p), fsB.GetFileHash(p)))
            .ToList();

        Debug.Log("File Diff List Appends: \n" + Readable(diff.appends, manifestB, manifestA));
        Debug.Log("File Diff List Removed: \n" + Readable(diff.removed, manifestB, manifestA));
        Debug.Log("MD5 Diff List: \n" + Readable(changed, manifestB, manifestA));

        var result = new List<string>(diff.appends.Count + changed.Count);
        result.AddRange(diff.appends);
        result.AddRange(changed);
        return result;
    }

    private static string Readable(List<string> paths, AssetBundleXMetaDataReader newer, AssetBundleXMetaDataReader older) =>
        string.Join("\n", paths.Select(p =>
            "(" + p + ", " + ((newer.GetAssetBundleMeta(p) ?? older.GetAssetBundleMeta(p))?.debugName ?? UnknownBundle) + ")"));
}
