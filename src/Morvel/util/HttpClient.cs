using System.Text;
using System.Text.RegularExpressions;
using NetHttpClient = System.Net.Http.HttpClient;

namespace morvel.util;

/// <summary>
/// Fetches one text resource with a GET and pushes its characters into a <see cref="morvel.codec.CharSink"/>, within
/// a time limit and a byte budget; optionally keeps the last good body in a cache file, revalidated by its ETag.
/// </summary>
/// <remarks>
/// One object serves one <see cref="transfer"/>. Creation with a cache folder opens the cache file exclusively,
/// so a second client of the same address runs uncached until the first has finished; <see cref="transfer"/>
/// closes it. Errors are <see cref="HttpRequestException"/>s.
/// </remarks>
public sealed partial class HttpClient
{
    private static readonly Regex pattern = new(".*charset=(.*)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    private static readonly NetHttpClient s_http = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly Uri uri;
    private readonly long timeout;
    private readonly int maxsize;
    private readonly bool staleEnable;
    private readonly byte[] headBuffer = new byte[HttpCacheHead.Size];
    private readonly Func<Stream, Stream>? _cacheWriteSeam;
    private string? path;
    private FileStream? fs;
    private string? etag;
    private Encoding? charset;

    /// <summary>A client of <paramref name="url"/>; with <paramref name="cacheDir"/>, it opens and checks the cache file there.</summary>
    /// <param name="url">The absolute address to GET.</param>
    /// <param name="timeout">The time limit of the whole transfer, in milliseconds.</param>
    /// <param name="maxsize">The byte budget of a body received from the network.</param>
    /// <param name="cacheDir">The folder of the cache file; null for no cache.</param>
    /// <param name="staleEnable">Whether the cached body stands in when the server fails.</param>
    public HttpClient(string url, long timeout, int maxsize, string? cacheDir, bool staleEnable)
        : this(url, timeout, maxsize, cacheDir, staleEnable, null)
    {
    }

    /// <summary>Test seam: <paramref name="cacheWriteSeam"/> wraps the stream a new cache file is written through.</summary>
    internal HttpClient(string url, long timeout, int maxsize, string? cacheDir, bool staleEnable, Func<Stream, Stream>? cacheWriteSeam)
    {
        ArgumentNullException.ThrowIfNull(url);
        uri = new Uri(url, UriKind.Absolute);
        this.timeout = timeout;
        this.maxsize = maxsize;
        this.staleEnable = staleEnable;
        _cacheWriteSeam = cacheWriteSeam;
        if (cacheDir != null)
            OpenCache(Path.Combine(cacheDir, CacheFileName(uri)));
    }

    /// <summary>The name of the cache file of <paramref name="address"/>: the file-name form of its normalised text.</summary>
    internal static string CacheFileName(Uri address) => Helper.toFileNameString(address.AbsoluteUri);

    private void OpenCache(string file)
    {
        try
        {
            fs = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return;
        }
        path = file;
        try
        {
            if (ReadHead())
                return;
            etag = null;
            charset = null;
            fs.SetLength(0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseCache();
            path = null;
        }
    }

    private bool ReadHead()
    {
        var length = fs!.Length;
        var read = 0;
        while (read < headBuffer.Length)
        {
            var n = fs.Read(headBuffer, read, headBuffer.Length - read);
            if (n == 0)
                break;
            read += n;
        }
        if (!HttpCacheHead.TryRead(headBuffer, read, length, out var charsetName, out var tag) || !TryCharset(charsetName, out var known))
            return false;
        charset = known;
        etag = tag;
        return true;
    }

    private static bool TryCharset(string name, out Encoding encoding)
    {
        try
        {
            encoding = Encoding.GetEncoding(name);
            return true;
        }
        catch (ArgumentException)
        {
            encoding = Encoding.UTF8;
            return false;
        }
    }

    private void CloseCache()
    {
        fs?.Dispose();
        fs = null;
    }
}
