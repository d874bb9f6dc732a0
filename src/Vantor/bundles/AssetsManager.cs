using System.IO.MemoryMappedFiles;
using Platform;
using VantorLib.IO;
using VantorLib.KPF;

namespace VantorLib.ABX;

/// <summary>
/// Mounts the base pack (read in place inside the installed package) and the optional hot-fix pack
/// "update.kpf" of the persistent data folder, and serves pack files from the hot-fix pack first.
/// </summary>
/// <remarks>Main thread only: the base pack's window and every stream from it share one file stream.</remarks>
public sealed partial class AssetsManager : MSingleton<AssetsManager>
{
    private const string BasePackName = "data.kpf";
    private const int FirstReadChunk = 1 << 20;

    private AndroidStreamAssets? wrapperFile;
    private Stream? wrapperStream;
    private KPFFileSystem? kpf;
    private MemoryMappedFile? updateWrapperFile;
    private MemoryMappedViewStream? updateWrapperStream;
    private KPFFileSystem? updateKPF;
    private string persistentDataPath = string.Empty;

    /// <summary>The hot-fix version last read or written; −1 until then.</summary>
    public int hotfixVersion { get; private set; } = -1;

    /// <summary>Whether a base pack is mounted.</summary>
    public bool isVaild => kpf is not null;

    /// <summary>Mounts the packs and runs the hot-fix sequence.</summary>
    /// <exception cref="Exception">The package or the base pack cannot be read; start-up stops.</exception>
    public void Init()
    {
        wrapperFile = new AndroidStreamAssets(ArchivePath());
        wrapperStream = wrapperFile.OpenAssetsFile(BasePackName, out _);
        if (wrapperStream is not null)
            kpf = new KPFFile(wrapperStream).GetFileSystem();

        var version = GetHotfixVersion();
        Debug.Log("Ver:" + -1 + "/" + version);
        if (version < 0)
        {
            Debug.Log("verL > verH, donot need udpate.kpf");
            DiscardHotfixFiles();
            return;
        }
        if (!RecoverInterruptedMerge())
            return;
        if (File.Exists(NewPath))
        {
            Debug.Log("updateNew.kpf found!");
            MergeUpdateKPF();
        }
        MountUpdatePack();
    }

    /// <summary>
    /// The main expansion file when the store's downloader is available and reports one holding the base pack
    /// (as the boot check found it), else the installed package.
    /// </summary>
    private static string ArchivePath()
    {
        var downloader = ExpansionFiles.Obtain();
        if (downloader is { available: true } && downloader.GetMainOBBPath() is { Length: > 0 } main && BasePack.InArchive(main))
            return main;
        return Application.dataPath;
    }

    /// <summary>Whether a pack file exists at <paramref name="path"/>; false for every path without a base pack.</summary>
    public bool FileExist(string path)
    {
        if (kpf is null)
            return false;
        return updateKPF?.FileExists(path) == true || kpf.FileExists(path);
    }

    /// <summary>A readable stream of a pack file, from the hot-fix pack when it holds it; dispose it when done.</summary>
    /// <exception cref="FileNotFoundException">"No such file or directory".</exception>
    public Stream OpenFile(string path)
    {
        if (updateKPF is not null && updateKPF.FileExists(path))
            return updateKPF.OpenReadFile(path);
        if (kpf is null)
            throw new FileNotFoundException("No such file or directory", path);
        return kpf.OpenReadFile(path);
    }

    /// <summary>The whole content of a pack file.</summary>
    /// <exception cref="FileNotFoundException">"No such file or directory".</exception>
    /// <exception cref="IOException">The file's data is shorter than its length, or too large for one array.</exception>
    public byte[] ReadAll(string path)
    {
        using var stream = OpenFile(path);
        return ReadFully(stream, path);
    }

    /// <summary>The whole content of a pack file, from the hot-fix pack when it holds it; null when no mounted pack holds it.</summary>
    /// <exception cref="IOException">The file's data is shorter than its length, or too large for one array.</exception>
    internal byte[]? TryReadAll(string path)
    {
        if (kpf is null)
            return null;
        using var stream = updateKPF?.TryOpenReadFile(path) ?? kpf.TryOpenReadFile(path);
        return stream is null ? null : ReadFully(stream, path);
    }

    /// <summary>
    /// Reads a stream to its stated end. The stated length of a compressed file comes from pack bytes,
    /// so for such a stream the buffer grows with the data actually delivered.
    /// </summary>
    internal static byte[] ReadFully(Stream stream, string path)
    {
        var length = stream.CanSeek ? stream.Length - stream.Position : stream.Length;
        if (length > Array.MaxLength)
            throw new IOException("Pack file " + path + " is too large to read at once (" + length + " bytes)");
        var expected = (int)length;
        // A seekable window's length is bounded by the file under it; only a decompressing
        // stream's length is a claim.
        var buffer = new byte[stream.CanSeek ? expected : Math.Min(expected, FirstReadChunk)];
        var filled = 0;
        while (filled < expected)
        {
            if (filled == buffer.Length)
                Array.Resize(ref buffer, (int)Math.Min(expected, 2L * buffer.Length));
            var read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
                throw new EndOfStreamException("Pack file " + path + " ends after " + filled + " of " + expected + " bytes");
            filled += read;
        }
        return buffer;
    }

    protected override void Awake()
    {
        Instance = this;
        persistentDataPath = Application.persistentDataPath;
    }

    protected override void OnDestroy()
    {
        kpf?.Dispose();
        kpf = null;
        wrapperStream?.Dispose();
        wrapperStream = null;
        wrapperFile?.Dispose();
        wrapperFile = null;
        ReleaseUpdatePack();
    }

    private void MountUpdatePack()
    {
        if (File.Exists(UpdatePath))
        {
            try
            {
                var length = new FileInfo(UpdatePath).Length;
                if (length == 0)
                    throw new IOException("Not a vaild KPF file");
                updateWrapperFile = MemoryMappedFile.CreateFromFile(UpdatePath, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
                // The view's own length may be rounded up to whole pages; the pack is the file's length.
                updateWrapperStream = updateWrapperFile.CreateViewStream(0, length, MemoryMappedFileAccess.Read);
                Debug.Log("Update.kpf Prepared");
                updateKPF = new KPFFile(updateWrapperStream).GetFileSystem();
                Debug.Log("Update.kpf Loaded");
            }
            catch (Exception e) when (IsPackFailure(e))
            {
                ReleaseUpdatePack();
                Debug.LogError("update.kpf cannot be opened and was set aside: " + e.Message);
                SetAside(UpdatePath);
                SetHotfixVersion(-1);
            }
        }
        else
        {
            SetHotfixVersion(-1);
        }
    }

    private void ReleaseUpdatePack()
    {
        updateKPF?.Dispose();
        updateKPF = null;
        updateWrapperStream?.Dispose();
        updateWrapperStream = null;
        updateWrapperFile?.Dispose();
        updateWrapperFile = null;
    }
}
