using System.Globalization;

namespace VantorLib.KPF;

public partial class KPFFile
{
    /// <summary>
    /// Texts describing one file of the pack: name, local times, hash and the sizes and offset of its
    /// stored bytes, in that order.
    /// </summary>
    /// <exception cref="FileNotFoundException">"No such file or directory" when the path names nothing.</exception>
    public Dictionary<string, string> GetFileInfoStrings(string path)
    {
        using var fs = GetFileSystem();
        var entry = fs.GetEntry(path);
        if (entry is null)
            KPFThrow.FileNotFound(path);
        // A directory has no stored bytes: its record texts are left out.
        var resource = LocateResource(entry.Hash);
        var culture = CultureInfo.CurrentCulture;
        var info = new Dictionary<string, string>
        {
            ["FileName"] = entry.FileName,
            ["CreationTime"] = LocalTime(entry.CreationTime, culture),
            ["LastWriteTime"] = LocalTime(entry.LastWriteTime, culture),
            ["LastAccessTime"] = LocalTime(entry.LastAccessTime, culture),
            ["Hash"] = HashHelper.hashBytesToString(entry.Hash),
        };
        if (resource is not null)
        {
            info["CompressedSize"] = resource.CompressedSize.ToString(CultureInfo.InvariantCulture);
            info["OriginalSize"] = resource.OriginalSize.ToString(CultureInfo.InvariantCulture);
            info["FileOffset"] = resource.FileOffset.ToString(CultureInfo.InvariantCulture);
        }
        return info;
    }

    private static string LocalTime(ulong unixMs, CultureInfo culture)
    {
        var ms = unchecked((long)unixMs);
        // Times outside the calendar's range (corrupt entries) are shown as the number they hold.
        if (ms < -62135596800000 || ms > 253402300799999)
            return ms.ToString(CultureInfo.InvariantCulture);
        return TimeExtension.ToDateTime(ms).ToString("G", culture);
    }
}
