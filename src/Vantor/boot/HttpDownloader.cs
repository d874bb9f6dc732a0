using Platform;

/// <summary>
/// Downloads one file over HTTP into the persistent data folder on a thread of its own, resumes from the bytes
/// already on disk, and moves the file to its final name once complete.
/// </summary>
/// <remarks>
/// The scripts create it, call <see cref="Download"/> and poll <see cref="progress"/>, <see cref="downloadedSize"/>,
/// <see cref="totalSize"/> and <see cref="isDone"/>; each value is written whole, the four not together.
/// File names are relative to the persistent data folder and must stay inside it.
/// </remarks>
public sealed partial class HttpDownloader
{
    /// <summary>The file in the persistent data folder that names the temporary file of the download begun last.</summary>
    public const string MarkerName = "downloading.name";

    private readonly Lock _gate = new();
    private readonly Func<Stream, Stream>? _fileSeam;
    private readonly TimeSpan _idleTimeout;
    private DownloadRun? _current;
    private string? _folder;
    private float _progress;
    private long _downloadedSize;
    private long _totalSize;
    private volatile bool _isDone;

    public HttpDownloader() : this(null, null)
    {
    }

    /// <summary>Test seam: <paramref name="fileSeam"/> wraps the temporary file's stream;
    /// <paramref name="idleTimeout"/> bounds each wait for the server.</summary>
    internal HttpDownloader(Func<Stream, Stream>? fileSeam, TimeSpan? idleTimeout)
    {
        _fileSeam = fileSeam;
        _idleTimeout = idleTimeout ?? TimeSpan.FromSeconds(30);
    }

    /// <summary>0 while a download runs; 100 once the file reached the reported length; 1 when the temporary
    /// file already held that length when the download began.</summary>
    public float progress => Volatile.Read(ref _progress);

    /// <summary>Bytes in the temporary file so far.</summary>
    public long downloadedSize => Interlocked.Read(ref _downloadedSize);

    /// <summary>The length the server reported; −1 when it reported none.</summary>
    public long totalSize => Interlocked.Read(ref _totalSize);

    /// <summary>True once the file has been moved to its final name.</summary>
    public bool isDone => _isDone;

    /// <summary>
    /// Starts, or resumes, the download of <paramref name="_url"/> into the temporary file <paramref name="_tempName"/>,
    /// to be moved to <paramref name="_finalName"/>; returns at once. A download still running on this object is stopped.
    /// </summary>
    /// <remarks>The temporary file named by the marker of an earlier download of another file is deleted.</remarks>
    public void Download(string _url, string _tempName, string _finalName)
    {
        var url = new Uri(_url, UriKind.Absolute);
        var folder = Application.persistentDataPath;
        DownloadRun? previous;
        lock (_gate)
        {
            previous = _current;
            _current = null;
            previous?.Stop();
            Publish(0f, 0, 0);
            _isDone = false;
            _folder = folder;
        }
        if (!TryResolve(folder, _tempName, out var temp) || !TryResolve(folder, _finalName, out var final))
        {
            Debug.LogError("HttpDownloader refuses the file names \"" + _tempName + "\" and \"" + _finalName
                + "\": they must be relative names inside the persistent data folder");
            return;
        }
        DeleteAbandoned(folder, _tempName);
        SetLastFile(_tempName);
        var run = new DownloadRun(url, temp, final, previous?.Thread);
        run.Thread = new Thread(() => Work(run)) { IsBackground = true, Name = "HttpDownloader" };
        lock (_gate)
            _current = run;
        run.Thread.Start();
    }

    /// <summary>Asks the running download to stop: the chunk in hand is not written, the temporary file stays for a resume.</summary>
    public void Close()
    {
        lock (_gate)
            _current?.Stop();
    }

    /// <summary>Writes <paramref name="name"/>, without line end, into the marker in the folder of the last
    /// <see cref="Download"/>, creating the folder when missing.</summary>
    public void SetLastFile(string name)
    {
        var folder = _folder;
        if (folder == null || !TryResolve(folder, name, out _))
        {
            Debug.LogError("HttpDownloader cannot mark \"" + name + "\": no download folder, or a name outside it");
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, MarkerName), name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("HttpDownloader cannot write " + MarkerName + ": " + e.Message);
        }
    }

    /// <summary>Deletes the temporary file of another download that the marker names.</summary>
    private static void DeleteAbandoned(string folder, string tempName)
    {
        try
        {
            var marker = Path.Combine(folder, MarkerName);
            var last = File.Exists(marker) ? File.ReadAllText(marker) : "";
            if (last.Length == 0 || last == tempName)
                return;
            if (!TryResolve(folder, last, out var abandoned))
            {
                Debug.LogError("HttpDownloader ignores the marked name \"" + last + "\": it is not a name inside the persistent data folder");
                return;
            }
            if (File.Exists(abandoned))
                File.Delete(abandoned);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("HttpDownloader cannot clear the abandoned download: " + e.Message);
        }
    }

    /// <summary>The full path of <paramref name="name"/> in <paramref name="folder"/>; false when the name is empty,
    /// rooted or leads out of the folder.</summary>
    internal static bool TryResolve(string folder, string name, out string path)
    {
        path = "";
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || folder.Length == 0)
            return false;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, name));
        if (!full.StartsWith(root, StringComparison.Ordinal) || full.Length == root.Length || Path.EndsInDirectorySeparator(full))
            return false;
        path = full;
        return true;
    }

    /// <summary>Waits for the download thread to end; false when it still runs after <paramref name="timeout"/>.</summary>
    internal bool WaitForThread(TimeSpan timeout)
    {
        Thread? thread;
        lock (_gate)
            thread = _current?.Thread;
        return thread == null || thread.Join(timeout);
    }

    /// <summary>Sets the three sizes, unless <paramref name="run"/> is no longer this object's download.</summary>
    private void Publish(DownloadRun run, float progress, long downloaded, long total)
    {
        lock (_gate)
        {
            if (_current == run)
                Publish(progress, downloaded, total);
        }
    }

    private void Publish(float progress, long downloaded, long total)
    {
        Volatile.Write(ref _progress, progress);
        Interlocked.Exchange(ref _downloadedSize, downloaded);
        Interlocked.Exchange(ref _totalSize, total);
    }

    private void MarkDone(DownloadRun run)
    {
        lock (_gate)
        {
            if (_current == run)
                _isDone = true;
        }
    }
}
