/*
 * Answers GET and HEAD requests for files under the peer's root folder, once Handle has found no
 * route for the path. ServeFile resolves the path, sets the validator headers, settles a 304, 416,
 * 206 or 200 and then copies the body. Status and headers must be set before the first body write,
 * since that sends them. The drip table is shared with the callers of drip, so it is read under
 * its lock.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace morvel.peer;

public sealed partial class HttpPeer
{
    private const int CopyBufferSize = 64 * 1024;

    private async Task ServeFile(HttpContext context, string path)
    {
        var response = context.Response;
        var file = Resolve(path);
        if (file == null || !HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            response.StatusCode = file == null ? StatusCodes.Status404NotFound : StatusCodes.Status405MethodNotAllowed;
            return;
        }
        var info = new FileInfo(file);
        var length = info.Length;
        // Derived from size and write time, so the content is never read; a 255-byte file gets a
        // tag starting with "ff-".
        var etag = "\"" + length.ToString("x", CultureInfo.InvariantCulture) + "-"
            + info.LastWriteTimeUtc.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"";
        response.Headers.ETag = etag;
        response.Headers.AcceptRanges = "bytes";
        response.ContentType = ContentTypeOf(file);
        if (context.Request.Headers.IfNoneMatch.ToString() == etag)
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }

        long from = 0;
        var count = length;
        var range = context.Request.Headers.Range.ToString();
        if (range.Length > 0 && TryParseRange(range, length, out var first, out var last))
        {
            // Must come before the count is computed: for a start past the end, the parser's
            // clamped last lies below first. An empty file answers 416 to "bytes=0-".
            if (first >= length)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
                return;
            }
            from = first;
            count = last - first + 1;
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {first}-{last}/{length}");
        }
        // Set before the HEAD return, so HEAD reports the length that GET would send, ranges
        // included.
        response.ContentLength = count;
        if (HttpMethods.IsHead(context.Request.Method))
            return;

        HttpDrip? drip;
        lock (_drips)
            _drips.TryGetValue(path, out drip);
        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        stream.Position = from;
        // The buffer size caps each read, so with a drip no write exceeds one piece.
        var buffer = new byte[drip?.bytes ?? CopyBufferSize];
        var token = context.RequestAborted;
        while (count > 0)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count)), token).ConfigureAwait(false);
            // The file ended before the expected count, for example because it was cut short;
            // without this the loop would never end.
            if (n == 0)
                break;
            await response.Body.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            count -= n;
            if (drip != null && count > 0)
            {
                // Pushes the piece out before the pause; otherwise pieces could gather in the
                // server's buffer and arrive together.
                await response.Body.FlushAsync(token).ConfigureAwait(false);
                await Task.Delay(drip.interval, token).ConfigureAwait(false);
            }
        }
    }

    /// <summary>The file under the root that <paramref name="path"/> names, or null; never a file outside the root.</summary>
    private string? Resolve(string path)
    {
        if (_root == null)
            return null;
        // The leading slash goes because Path.Combine would discard the root before a rooted path;
        // GetFullPath then collapses any "..".
        var full = Path.GetFullPath(Path.Combine(_root, path.TrimStart('/')));
        // The closing separator keeps siblings out: root "/a/data" must not match "/a/data2/x".
        var prefix = Path.TrimEndingDirectorySeparator(_root) + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    /// <summary>One range "bytes=first-" or "bytes=first-last"; anything else is ignored and the whole file sent.</summary>
    private static bool TryParseRange(string header, long length, out long first, out long last)
    {
        first = last = 0;
        const string Unit = "bytes=";
        if (!header.StartsWith(Unit, StringComparison.OrdinalIgnoreCase) || header.Contains(','))
            return false;
        var spec = header.AsSpan(Unit.Length).Trim();
        var dash = spec.IndexOf('-');
        // Rejects a missing dash (-1) and a suffix range such as "-500" (0); NumberStyles.None
        // also refuses signs and inner spaces.
        if (dash <= 0 || !long.TryParse(spec[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out first))
            return false;
        var end = spec[(dash + 1)..];
        if (end.IsEmpty)
            last = length - 1;
        else if (!long.TryParse(end, NumberStyles.None, CultureInfo.InvariantCulture, out last) || last < first)
            return false;
        // With 250 bytes, "bytes=200-999" gives last 249, so 50 bytes are sent.
        last = Math.Min(last, length - 1);
        return true;
    }

    private static string ContentTypeOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".json" => "application/json; charset=utf-8",
        ".txt" => "text/plain; charset=utf-8",
        ".png" => "image/png",
        ".zip" => "application/zip",
        _ => "application/octet-stream",
    };
}
