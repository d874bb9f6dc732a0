using System.IO.Compression;
using Platform;

namespace VantorLib;

public static partial class ZipHelper
{
    private const string OutsideDestination =
        "Extracting Zip entry would have resulted in a file outside the specified destination directory.";

    private const string DirectoryWithData = "Zip entry name ends in directory separator character but contains data.";

    private const int CopyBufferSize = 81920;

    /// <summary>
    /// Unpacks the archive at <paramref name="filePath"/> into <paramref name="targetDir"/> on the thread pool. On the
    /// main thread: <paramref name="onProgress"/> (<paramref name="filePath"/>, files extracted ÷ entries) after each
    /// file, then <paramref name="onComplete"/> (<paramref name="filePath"/>), or <paramref name="onFailure"/>
    /// (<paramref name="filePath"/>) after the failure is logged. Files extracted before a failure stay.
    /// </summary>
    /// <remarks>An entry that would land outside the target folder, a directory entry with data, and an entry whose
    /// size or CRC-32 differs from the recorded one fail the unpacking; each file is written beside its destination
    /// and moved into place only once it checked out.</remarks>
    public static void UnzipFile(string filePath, string targetDir, Action<string, float>? onProgress, Action<string>? onComplete,
        Action<string>? onFailure)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(targetDir);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                Unzip(filePath, targetDir, onProgress == null ? null : fraction => ThreadHelper.RunInMainThread(() => onProgress(filePath, fraction)));
            }
            // The pool thread must survive whatever the archive holds; the failure goes to the log and the callback.
            catch (Exception e)
            {
                Debug.LogError("UnzipFile " + filePath + " failed: " + e);
                if (onFailure != null)
                    ThreadHelper.RunInMainThread(() => onFailure(filePath));
                return;
            }
            if (onComplete != null)
                ThreadHelper.RunInMainThread(() => onComplete(filePath));
        });
    }

    /// <summary>Unpacks on the calling thread; <paramref name="progress"/> gets the fraction after each file.</summary>
    internal static void Unzip(string filePath, string targetDir, Action<float>? progress)
    {
        Directory.CreateDirectory(targetDir);
        var root = Path.GetFullPath(targetDir);
        var prefix = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        using var archive = ZipFile.OpenRead(filePath);
        var entries = archive.Entries;
        var buffer = new byte[CopyBufferSize];
        var extracted = 0;
        foreach (var entry in entries)
        {
            var destination = Path.GetFullPath(Path.Combine(root, entry.FullName));
            if (!destination.StartsWith(prefix, StringComparison.Ordinal))
                throw new IOException(OutsideDestination);
            if (Path.GetFileName(destination).Length == 0)
            {
                if (entry.Length != 0)
                    throw new IOException(DirectoryWithData);
                Directory.CreateDirectory(destination);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            Extract(entry, destination, buffer);
            extracted++;
            progress?.Invoke(extracted / (float)entries.Count);
        }
    }

    /// <summary>Writes the entry beside <paramref name="destination"/>, checks its size and CRC-32, then moves it in place.</summary>
    private static void Extract(ZipArchiveEntry entry, string destination, byte[] buffer)
    {
        var temp = destination + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            long size = 0;
            uint crc = 0;
            using (var input = entry.Open())
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                int n;
                while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    output.Write(buffer, 0, n);
                    crc = Crc32.Append(crc, buffer.AsSpan(0, n));
                    size += n;
                }
            }
            if (size != entry.Length)
                throw new InvalidDataException("Zip entry " + entry.FullName + " holds " + size + " bytes where " + entry.Length + " are recorded.");
            if (crc != entry.Crc32)
                throw new InvalidDataException("Zip entry " + entry.FullName + " does not match its recorded CRC-32.");
            File.Move(temp, destination, true);
        }
        finally
        {
            File.Delete(temp);
        }
    }
}
