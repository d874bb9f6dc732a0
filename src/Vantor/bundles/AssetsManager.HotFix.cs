using System.Globalization;
using System.Security.Cryptography;
using Platform;
using VantorLib.KPF;

namespace VantorLib.ABX;

public sealed partial class AssetsManager
{
    private const string VersionFile = "version.hig";
    private const string UpdateFile = "update.kpf";
    private const string NewFile = "updateNew.kpf";
    private const string TempFile = "updateTemp.kpf";
    private const string MergeOutputName = "updateMerge";
    private const string SetAsideSuffix = ".bad";
    private const int MaxVersionFileLength = 4096;

    private string UpdatePath => Path.Combine(persistentDataPath, UpdateFile);

    private string NewPath => Path.Combine(persistentDataPath, NewFile);

    private string TempPath => Path.Combine(persistentDataPath, TempFile);

    private string MergeOutputPath => Path.Combine(persistentDataPath, MergeOutputName + ".kpf");

    /// <summary>Reads "version.hig"; −1 when the folder or file is missing or its text is not an integer.</summary>
    public int GetHotfixVersion()
    {
        try
        {
            var path = Path.Combine(persistentDataPath, VersionFile);
            if (persistentDataPath.Length == 0 || !File.Exists(path) || new FileInfo(path).Length > MaxVersionFileLength)
                return -1;
            if (!int.TryParse(File.ReadAllText(path), NumberStyles.Integer, CultureInfo.InvariantCulture, out var version))
                return -1;
            hotfixVersion = version;
            return version;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return -1;
        }
    }

    /// <summary>Writes <paramref name="version"/> to "version.hig", creating the folder when missing.</summary>
    public void SetHotfixVersion(int version)
    {
        Directory.CreateDirectory(persistentDataPath);
        var path = Path.Combine(persistentDataPath, VersionFile);
        // Written aside and renamed, so a crash never leaves a half-written version behind.
        var temp = path + ".tmp";
        File.WriteAllText(temp, version.ToString(CultureInfo.InvariantCulture));
        File.Move(temp, path, overwrite: true);
        hotfixVersion = version;
    }

    /// <summary>
    /// Merges "updateNew.kpf" into "update.kpf" (or takes it as "update.kpf" when there is none).
    /// The result replaces "update.kpf" only once it has been opened and every file checked against
    /// its hash; on failure the old pack stays and the new one is set aside.
    /// </summary>
    public void MergeUpdateKPF()
    {
        if (!File.Exists(NewPath))
        {
            Debug.LogError("DOWNLOAD KPF NOT FOUND");
            return;
        }
        try
        {
            if (File.Exists(UpdatePath))
            {
                DeleteIfExists(TempPath);
                File.Move(UpdatePath, TempPath);
                bool merged;
                using (var older = new FileStream(TempPath, FileMode.Open, FileAccess.Read, FileShare.Read))
                    merged = new KPFFile(older).TryMerge(NewPath, MergeOutputName, persistentDataPath);
                if (!merged)
                    throw new IOException("the merge wrote no pack");
                VerifyPack(MergeOutputPath);
                File.Move(MergeOutputPath, UpdatePath, overwrite: true);
                DeleteIfExists(TempPath);
                DeleteIfExists(NewPath);
            }
            else
            {
                Debug.Log("update.kpf not found, rename now.");
                VerifyPack(NewPath);
                File.Move(NewPath, UpdatePath);
            }
            Debug.Log("Merge KPF Complete");
        }
        catch (Exception e) when (IsPackFailure(e))
        {
            Debug.LogError("Merge KPF Failed, updateNew.kpf was set aside: " + e.Message);
            try
            {
                DeleteIfExists(MergeOutputPath);
                if (!File.Exists(UpdatePath) && File.Exists(TempPath))
                    File.Move(TempPath, UpdatePath);
            }
            catch (Exception restore) when (restore is IOException or UnauthorizedAccessException)
            {
                // The next start restores "updateTemp.kpf" itself.
                Debug.LogError("update.kpf could not be restored yet: " + restore.Message);
            }
            SetAside(NewPath);
        }
    }

    /// <summary>
    /// Puts the files of an interrupted merge right: a left-over previous pack comes back when
    /// "update.kpf" is missing or unreadable, and is dropped when "update.kpf" is sound. An
    /// "update.kpf" that still cannot be opened is set aside and the version becomes −1.
    /// </summary>
    /// <returns>False when no hot-fix pack is to be used this run.</returns>
    private bool RecoverInterruptedMerge()
    {
        DeleteIfExists(MergeOutputPath);
        DeleteIfExists(MergeOutputPath + ".part");
        if (File.Exists(TempPath))
        {
            if (CanOpenPack(UpdatePath))
            {
                DeleteIfExists(TempPath);
            }
            else
            {
                Debug.LogWarning("update.kpf is missing or unreadable after an interrupted merge; restoring updateTemp.kpf");
                File.Move(TempPath, UpdatePath, overwrite: true);
            }
        }
        if (File.Exists(UpdatePath) && !CanOpenPack(UpdatePath))
        {
            Debug.LogError("update.kpf cannot be opened and was set aside");
            SetAside(UpdatePath);
            SetHotfixVersion(-1);
            return false;
        }
        return true;
    }

    /// <summary>Without a hot-fix version no hot-fix pack is used: its files go, "updateNew.kpf" stays.</summary>
    private void DiscardHotfixFiles()
    {
        DeleteIfExists(UpdatePath);
        // A previous pack left by an interrupted merge must not come back under a later version.
        DeleteIfExists(TempPath);
        DeleteIfExists(MergeOutputPath);
    }

    /// <summary>Opens a pack and checks every file's content against the hash it is listed under.</summary>
    /// <exception cref="IOException">The pack cannot be opened or a file does not match.</exception>
    internal static void VerifyPack(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var fs = new KPFFile(stream).GetFileSystem();
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var chunk = new byte[81920];
        foreach (var file in fs.GetFiles("", "*.*", 1))
            VerifyFile(fs, file, md5, chunk);
    }

    /// <summary>Reads one pack file to its end and checks its length and hash.</summary>
    /// <exception cref="IOException">The file's data is short, or does not match its hash.</exception>
    private static void VerifyFile(KPFFileSystem fs, string file, IncrementalHash md5, byte[] chunk)
    {
        var expected = fs.GetFileHash(file);
        long length = 0;
        long declared;
        using (var content = fs.OpenReadFile(file))
        {
            declared = content.Length;
            int read;
            while ((read = content.Read(chunk)) > 0)
            {
                md5.AppendData(chunk, 0, read);
                length += read;
            }
        }
        Span<byte> digest = stackalloc byte[16];
        md5.GetHashAndReset(digest);
        if (length != declared)
            throw new IOException("KPF file " + file + " holds " + length + " of its " + declared + " bytes");
        // An all-zero hash stands for an empty file.
        if (!digest.SequenceEqual(expected) && !(length == 0 && KPFUtil.IsAllZeros(expected, 0, FileHash.HASH_SIZE)))
            throw new IOException("KPF file " + file + " does not match its hash");
    }

    // The bundle manifest and the Lua bundle.
    private static readonly string[] s_startFiles = [BundleNames.Folder + BundleNames.ManifestName, LuaRoot.LUA_AB_PATH];

    private static bool CanOpenPack(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length == 0)
                return false;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var fs = new KPFFile(stream).GetFileSystem();
            // What every start reads first: a pack that fails here would fail each start before "Main".
            fs.GetFiles("", "*.*", 0);
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            var chunk = new byte[81920];
            foreach (var file in s_startFiles)
            {
                if (fs.FileExists(file))
                    VerifyFile(fs, file, md5, chunk);
            }
            return true;
        }
        catch (Exception e) when (IsPackFailure(e))
        {
            return false;
        }
    }

    // Pack bytes and hot-fix files are outside input: these are the ways they fail.
    private static bool IsPackFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException
            or NotImplementedException or NotSupportedException or OverflowException or IndexOutOfRangeException or FormatException;

    /// <summary>Moves a bad hot-fix file out of the way, so it does not fail again at every start.</summary>
    private static void SetAside(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Move(path, path + SetAsideSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(path + " could not be set aside: " + e.Message);
            try
            {
                File.Delete(path);
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                // Nothing more can be done; the next start reports it again.
            }
        }
    }

    private static void DeleteIfExists(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }
}
