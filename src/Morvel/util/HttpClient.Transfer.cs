using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using morvel.codec;
using NetHttpClient = System.Net.Http.HttpClient;

namespace morvel.util;

public sealed partial class HttpClient
{
    private const int NoResponse = 504;

    /// <summary>Fetches the resource and pushes its text into <paramref name="sink"/>; closes the cache file whatever happens.</summary>
    /// <param name="sink">A sink created without charset: the response's or the cached body's is set on it.</param>
    /// <exception cref="HttpRequestException">"HttpClient transfer net data" when the body failed,
    /// "HttpClient cache missing. responseCode = " + the status name when there is neither a good response nor a
    /// usable cached body, "HttpClient transfer cache data." when the replay failed.</exception>
    /// <remarks>Blocks the calling thread until the body is read, at most about <c>timeout</c> milliseconds.</remarks>
    public void transfer(CharSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        try
        {
            var t0 = Stopwatch.GetTimestamp();
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            // Added raw: the typed header refuses an unquoted tag such as x, and an empty one.
            if (etag != null)
                request.Headers.TryAddWithoutValidation("If-None-Match", etag);
            var exchange = Exchange.Run(s_http, request, timeout);
            try
            {
                var status = exchange.response == null ? NoResponse : (int)exchange.response.StatusCode;
                if (status == 200)
                    Receive(exchange.response!, exchange.body, sink, t0);
                else if (status == 304 || staleEnable)
                    Replay(sink, status);
                else
                    throw Missing(status);
            }
            finally
            {
                exchange.body?.Dispose();
                exchange.response?.Dispose();
            }
        }
        finally
        {
            CloseCache();
        }
    }

    private void Receive(HttpResponseMessage response, Stream? body, CharSink sink, long t0)
    {
        charset = CharsetOf(response);
        string? temp = null;
        Stream? tempStream = null;
        if (fs != null)
        {
            etag = Raw(response.Headers.NonValidated, "ETag");
            tempStream = CreateTemp(out temp);
        }
        try
        {
            sink.setCharset(charset);
            Codec target = tempStream == null ? sink : new CodecCollection(sink, new SinkStream(tempStream));
            if (body == null)
                throw new IOException("the response has no body stream");
            var left = timeout - (long)Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            new StreamSource(body, new BoundCheck(maxsize, left, target)).flush();
            if (tempStream != null)
                CommitTemp(tempStream, temp!);
        }
        catch (Exception e)
        {
            tempStream?.Dispose();
            DeleteQuietly(temp);
            DropCache();
            throw new HttpRequestException("HttpClient transfer net data", e);
        }
    }

    /// <summary>
    /// Opens the exclusive sibling the new body is written to, with its head; null, and no cache any more, when the
    /// head does not fit or cannot be written.
    /// </summary>
    private Stream? CreateTemp(out string? temp)
    {
        temp = null;
        if (!HttpCacheHead.TryWrite(headBuffer, charset!.WebName, etag ?? ""))
        {
            DropCache();
            return null;
        }
        var file = path + ".part";
        Stream? stream = null;
        try
        {
            // Holding the cache file exclusively makes this client the only writer of its sibling too.
            stream = new FileStream(file, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1);
            if (_cacheWriteSeam != null)
                stream = _cacheWriteSeam(stream);
            stream.Write(headBuffer, 0, HttpCacheHead.Size);
            temp = file;
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            DeleteQuietly(file);
            DropCache();
            return null;
        }
    }

    /// <summary>Seals the complete sibling with its length and puts it in place of the cache file.</summary>
    private void CommitTemp(Stream stream, string temp)
    {
        var length = stream.Position;
        if (length > int.MaxValue)
            throw new IOException("the body is too long for a cache file");
        stream.SetLength(length);
        stream.Position = HttpCacheHead.LengthOffset;
        HttpCacheHead.WriteLength(headBuffer, (int)length);
        stream.Write(headBuffer, HttpCacheHead.LengthOffset, sizeof(int));
        stream.Flush();
        stream.Dispose();
        CloseCache();
        File.Move(temp, path!, true);
    }

    private void Replay(CharSink sink, int status)
    {
        if (fs == null || charset == null)
            throw Missing(status);
        try
        {
            sink.setCharset(charset);
            fs.Position = HttpCacheHead.Size;
            new StreamSource(fs, sink).flush();
        }
        catch (Exception e)
        {
            throw new HttpRequestException("HttpClient transfer cache data.", e);
        }
    }

    private static HttpRequestException Missing(int status) =>
        new("HttpClient cache missing. responseCode = " + HttpStatusNames.Of(status));

    /// <summary>The charset named last in the raw Content-Type; UTF-8 when none or an unknown one is named.</summary>
    private static Encoding CharsetOf(HttpResponseMessage response)
    {
        var contentType = Raw(response.Content.Headers.NonValidated, "Content-Type");
        if (contentType != null)
        {
            var match = pattern.Match(contentType);
            if (match.Success && TryCharset(match.Groups[1].Value, out var named))
                return named;
        }
        return Encoding.UTF8;
    }

    private static string? Raw(HttpHeadersNonValidated headers, string name) =>
        headers.TryGetValues(name, out var values) ? values.ToString() : null;

    private void DropCache()
    {
        CloseCache();
        DeleteQuietly(path);
        path = null;
    }

    private static void DeleteQuietly(string? file)
    {
        if (file == null)
            return;
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>One GET in flight; the waiter and the completion meet on this object's monitor.</summary>
    private sealed class Exchange
    {
        public HttpResponseMessage? response;
        public Stream? body;
        private bool _done;
        private bool _abandoned;

        /// <summary>Sends <paramref name="request"/> and waits at most <paramref name="timeout"/> ms for its response;
        /// on time-out the request is cancelled and the exchange holds no response.</summary>
        public static Exchange Run(NetHttpClient http, HttpRequestMessage request, long timeout)
        {
            var exchange = new Exchange();
            var cancel = new CancellationTokenSource();
            var deadline = Stopwatch.GetTimestamp() + (long)(Math.Max(0, timeout) * (Stopwatch.Frequency / 1000.0));
            // Held from before the start until the wait, so the wake-up cannot come first.
            lock (exchange)
            {
                _ = exchange.Fetch(http, request, cancel.Token);
                while (!exchange._done)
                {
                    var left = (deadline - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
                    if (left <= 0)
                        break;
                    Monitor.Wait(exchange, (int)Math.Min(left, int.MaxValue));
                }
                if (!exchange._done)
                {
                    exchange._abandoned = true;
                    cancel.Cancel();
                }
            }
            return exchange;
        }

        private async Task Fetch(NetHttpClient http, HttpRequestMessage request, CancellationToken token)
        {
            HttpResponseMessage? received = null;
            Stream? stream = null;
            try
            {
                received = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                try
                {
                    stream = await received.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
                {
                }
            }
            // No response at all, for whatever reason (refused, cancelled, a scheme the handler does not speak): 504.
            catch (Exception)
            {
            }
            lock (this)
            {
                if (_abandoned)
                {
                    stream?.Dispose();
                    received?.Dispose();
                }
                else
                {
                    response = received;
                    body = stream;
                }
                _done = true;
                Monitor.PulseAll(this);
            }
        }
    }
}
