namespace Platform;

/// <summary>
/// The engine's web request for local and streaming-assets addresses: an asynchronous GET of a file
/// (a plain path or a "file://" address) that ends with an error or with the file's bytes.
/// </summary>
/// <remarks>Main thread only; the file is read on the thread pool and the result appears on the main thread.</remarks>
public sealed class WebRequest : IDisposable
{
    private WebRequestAsyncOperation? _operation;

    private WebRequest(string url)
    {
        this.url = url;
    }

    public string url { get; }

    public string method => "GET";

    /// <summary>The response body once done; its data is null after a failure.</summary>
    public DownloadHandler downloadHandler { get; } = new();

    public bool isDone => _operation?.isDone ?? false;

    /// <summary>The request could not reach the file (unsupported address, read failure).</summary>
    public bool isNetworkError { get; private set; }

    /// <summary>The file is not there (404).</summary>
    public bool isHttpError { get; private set; }

    public long responseCode { get; private set; }

    /// <summary>The error text, or null.</summary>
    public string? error { get; private set; }

    public static WebRequest Get(string uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        return new WebRequest(uri);
    }

    /// <summary>Starts the request; the operation completes on a later frame.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (_operation is not null)
            throw new InvalidOperationException("the request has already been sent");
        _operation = new WebRequestAsyncOperation(this, Task.Run(() => Fetch(url)));
        World.Current.Operations.Add(_operation);
        return _operation;
    }

    internal void Finish(FetchResult result)
    {
        responseCode = result.Code;
        error = result.Error;
        isNetworkError = result.Network;
        isHttpError = !result.Network && result.Error is not null;
        downloadHandler.data = result.Data;
    }

    public void Dispose()
    {
    }

    internal readonly record struct FetchResult(long Code, byte[]? Data, string? Error, bool Network);

    private static FetchResult Fetch(string url)
    {
        string path;
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.LocalPath : url["file://".Length..];
        }
        else if (url.Contains("://", StringComparison.Ordinal))
        {
            return new FetchResult(0, null, "Unsupported protocol", true);
        }
        else
        {
            path = url;
        }
        try
        {
            if (!File.Exists(path))
                return new FetchResult(404, null, "HTTP/1.1 404 Not Found", false);
            return new FetchResult(200, File.ReadAllBytes(path), null, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FetchResult(0, null, "Cannot read " + path + ": " + e.Message, true);
        }
    }
}
