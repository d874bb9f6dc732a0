using Platform;

namespace VantorLib.IO;

/// <summary>
/// The installed package (or an expansion file) opened as a ZIP archive, handing out windows on its
/// stored entries so that the base pack is read in place, never extracted.
/// </summary>
/// <remarks>
/// Every window shares the archive's file stream: read one at a time, on the main thread.
/// Disposing closes the archive; windows handed out become unusable.
/// </remarks>
public sealed class AndroidStreamAssets : IDisposable
{
    public const string STREAM_ASSETS_DIR = "assets/";

    private const int StoredMethod = 0;

    private FileStream? _file;
    private ZipCentralDirectory? _archive;

    /// <summary>Opens the installed package file.</summary>
    public AndroidStreamAssets() : this(Application.dataPath)
    {
    }

    /// <summary>Opens the archive file at <paramref name="dummyApkPath"/>.</summary>
    public AndroidStreamAssets(string dummyApkPath)
    {
        Init(dummyApkPath);
    }

    /// <summary>Opens <paramref name="apkPath"/> and reads its central directory.</summary>
    /// <exception cref="FileNotFoundException">The file is missing.</exception>
    /// <exception cref="InvalidDataException">The file is not a ZIP archive, or a damaged one.</exception>
    public void Init(string apkPath)
    {
        ArgumentNullException.ThrowIfNull(apkPath);
        Debug.Log("Android Assets Path: " + apkPath);
        var file = new FileStream(apkPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        ZipCentralDirectory archive;
        try
        {
            archive = new ZipCentralDirectory(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        Dispose();
        _file = file;
        _archive = archive;
    }

    /// <summary>The window on the stored entry "assets/" + <paramref name="path"/>, or null.</summary>
    public Stream? OpenAssetsFile(string path, out long size) => OpenFile(STREAM_ASSETS_DIR + path, out size);

    /// <summary>
    /// A window on the stored bytes of the entry of exactly this name; null with size 0 for a missing,
    /// compressed or encrypted entry.
    /// </summary>
    /// <exception cref="InvalidDataException">The entry's local header or data is damaged.</exception>
    public Stream? OpenFile(string entryName, out long size)
    {
        var archive = Archive();
        size = 0;
        if (entryName is null || !archive.TryGetEntry(entryName, out var entry))
            return null;
        // Encrypted bytes would read as garbage, so only plain stored entries are served.
        if (entry.Method != StoredMethod || entry.IsEncrypted)
            return null;
        if (entry.CompressedSize != entry.UncompressedSize)
            throw new InvalidDataException("Not a valid ZIP archive: the stored entry \"" + entryName + "\" has different stored and original lengths");
        var data = archive.GetDataOffset(entry);
        size = entry.UncompressedSize;
        return new SubStream(_file!, data, entry.CompressedSize);
    }

    /// <summary>Whether the archive has an entry of exactly this name (no "assets/" is added).</summary>
    public bool isFileExist(string entryName) => entryName is not null && Archive().TryGetEntry(entryName, out _);

    public void Dispose()
    {
        _archive = null;
        _file?.Dispose();
        _file = null;
    }

    private ZipCentralDirectory Archive()
    {
        ObjectDisposedException.ThrowIf(_archive is null, this);
        return _archive;
    }
}
