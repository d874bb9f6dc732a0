using Platform;
using VantorLib.IO;

namespace VantorLib;

/// <summary>Looks for the base pack inside the installed package or an expansion file.</summary>
internal static class BasePack
{
    public const string EntryName = "assets/data.kpf";

    /// <summary>Whether the installed package is an ".apk" archive holding the base pack.</summary>
    public static bool InPackage() => Application.dataPath.EndsWith(".apk", StringComparison.Ordinal) && InArchive(Application.dataPath);

    /// <summary>Whether the archive at <paramref name="path"/> holds the base pack; a missing or damaged archive holds nothing.</summary>
    public static bool InArchive(string path)
    {
        try
        {
            using var archive = new AndroidStreamAssets(path);
            return archive.isFileExist(EntryName);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogWarning("Archive " + path + " cannot be read: " + e.Message);
            return false;
        }
    }

    public const string AndroidOnly = "obbDownloader is only available on Android devices";
}
