using System.Net;
using System.Net.Http.Headers;
using Platform;

public sealed partial class HttpDownloader
{
    private const int ChunkSize = 1024;

    private static readonly TimeSpan s_previousWait = TimeSpan.FromSeconds(30);

    // No decompression: ranges and lengths count the bytes as stored on the server.
    private static readonly HttpClient s_http = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>One started download: what it fetches, and how the main thread stops it.</summary>
    private sealed class DownloadRun(Uri url, string tempPath, string finalPath, Thread? previous)
    {
        private readonly CancellationTokenSource _cancel = new();
        private volatile bool _stop;
        private long _armedAt = long.MinValue / 2;

        public Uri Url { get; } = url;

        public string TempPath { get; } = tempPath;

        public string FinalPath { get; } = finalPath;

        /// <summary>The thread of the download this one replaced; it must end before this one opens the file.</summary>
        public Thread? Previous { get; } = previous;

        public Thread? Thread { get; set; }

        public bool Stopped => _stop;

        public CancellationToken Token => _cancel.Token;

        /// <summary>Sets the stop flag and ends any wait for the server.</summary>
        public void Stop()
        {
            _stop = true;
            _cancel.Cancel();
        }

        /// <summary>Bounds the next wait for the server by <paramref name="idle"/>, give or take a second.</summary>
        public void Arm(TimeSpan idle)
        {
            // Resetting the timer costs more than reading a chunk, so it is moved on at most once a second.
            var now = Environment.TickCount64;
            if (_stop || now - _armedAt < 1000)
                return;
            _armedAt = now;
            _cancel.CancelAfter(idle + TimeSpan.FromSeconds(1));
        }
    }

    private void Work(DownloadRun run)
    {
        Debug.Log("THREAD START");
        try
        {
            if (run.Previous != null && !run.Previous.Join(s_previousWait))
            {
                Debug.LogError("HttpDownloader: the previous download did not stop; " + run.Url + " is not started");
                return;
            }
            if (run.Stopped)
                return;
            var length = Head(run);
            if (length == null)
                return;
            Directory.CreateDirectory(Path.GetDirectoryName(run.TempPath)!);
            bool complete;
            using (var file = OpenTemp(run.TempPath))
                complete = length < 0 ? FetchWhole(run, file) : FetchRest(run, file, length.Value);
            if (!complete)
                return;
            Directory.CreateDirectory(Path.GetDirectoryName(run.FinalPath)!);
            File.Move(run.TempPath, run.FinalPath, true);
            MarkDone(run);
            Debug.Log("DOWNLOAD COMPLETE");
        }
        catch (OperationCanceledException) when (run.Stopped)
        {
        }
        // Whatever fails ends this thread only: an exception escaping a thread would end the process.
        catch (Exception e)
        {
            Debug.LogWarning("HttpDownloader " + run.Url + ": " + e.Message);
        }
    }

    private Stream OpenTemp(string path)
    {
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        return _fileSeam == null ? stream : _fileSeam(stream);
    }

    /// <summary>The length the server reports, −1 for none; null when the HEAD failed, which writes nothing.</summary>
    private long? Head(DownloadRun run)
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, run.Url);
        run.Arm(_idleTimeout);
        using var response = s_http.Send(request, HttpCompletionOption.ResponseHeadersRead, run.Token);
        if (!response.IsSuccessStatusCode)
        {
            Debug.LogWarning("HttpDownloader " + run.Url + ": HEAD answered " + (int)response.StatusCode);
            return null;
        }
        return response.Content.Headers.ContentLength ?? -1;
    }

    /// <summary>Fetches what the file lacks of <paramref name="length"/> bytes; true when it holds exactly that.</summary>
    private bool FetchRest(DownloadRun run, Stream file, long length)
    {
        var resume = file.Length;
        // Longer than the server's file: the bytes on disk belong to another version.
        if (resume > length)
        {
            file.SetLength(0);
            resume = 0;
        }
        if (resume == length)
        {
            Publish(run, 1f, resume, length);
            return true;
        }
        using var request = new HttpRequestMessage(HttpMethod.Get, run.Url);
        request.Headers.Range = new RangeHeaderValue(resume, null);
        run.Arm(_idleTimeout);
        using var response = s_http.Send(request, HttpCompletionOption.ResponseHeadersRead, run.Token);
        long start;
        switch (response.StatusCode)
        {
            case HttpStatusCode.PartialContent when response.Content.Headers.ContentRange?.From == resume:
                start = resume;
                break;
            case HttpStatusCode.OK:
                // The whole file instead of the part: it replaces what is on disk.
                start = 0;
                file.SetLength(0);
                break;
            default:
                Debug.LogWarning("HttpDownloader " + run.Url + ": bytes=" + resume + "- answered " + (int)response.StatusCode
                    + " " + response.Content.Headers.ContentRange);
                return false;
        }
        file.Position = start;
        using var body = response.Content.ReadAsStream(run.Token);
        return Pump(run, file, body, start, length) == length;
    }

    /// <summary>Fetches a file whose length the server does not tell; true once its body ended cleanly.</summary>
    private bool FetchWhole(DownloadRun run, Stream file)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, run.Url);
        run.Arm(_idleTimeout);
        using var response = s_http.Send(request, HttpCompletionOption.ResponseHeadersRead, run.Token);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            Debug.LogWarning("HttpDownloader " + run.Url + ": GET answered " + (int)response.StatusCode);
            return false;
        }
        file.SetLength(0);
        using var body = response.Content.ReadAsStream(run.Token);
        var end = Pump(run, file, body, 0, -1);
        if (end < 0)
            return false;
        Publish(run, 100f, end, -1);
        return true;
    }

    /// <summary>
    /// Appends the body at <paramref name="position"/> in chunks, each written and flushed; the position reached when
    /// the body ended, or −1 when it was stopped or sent more than <paramref name="length"/> (−1: unknown).
    /// </summary>
    private long Pump(DownloadRun run, Stream file, Stream body, long position, long length)
    {
        var buffer = new byte[ChunkSize];
        while (true)
        {
            run.Arm(_idleTimeout);
            var pending = body.ReadAsync(buffer, run.Token);
#pragma warning disable RS0030 // The download's own worker thread waits for each chunk; the idle timer armed above cancels a stalled read.
            var n = pending.IsCompletedSuccessfully ? pending.Result : pending.AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
            if (n == 0)
                return run.Stopped ? -1 : position;
            if (run.Stopped)
                return -1;
            if (length >= 0 && position + n > length)
            {
                Debug.LogWarning("HttpDownloader " + run.Url + ": more bytes than the reported " + length);
                return -1;
            }
            file.Write(buffer, 0, n);
            file.Flush();
            position += n;
            Publish(run, length < 0 ? 0f : position / length * 100, position, length);
        }
    }
}
