/*
 * Runs the caching HttpClient against a loopback peer and checks the text it delivers, the
 * requests it sends and the cache files it leaves. A test registers a handler through Route, which
 * returns a fresh address, then drives a client with Fetch for success or Fails for an expected
 * HttpRequestException. Changing the fields of a Resource between two fetches makes the server
 * answer 200, 304 or an error. The peer is shared by the class, but the cache directory belongs to
 * one test.
 */
using System.Buffers.Binary;
using System.Text;
using Microsoft.AspNetCore.Http;
using morvel.codec;
using morvel.peer;
using Quellar.Testing;
using HttpClient = morvel.util.HttpClient;

namespace Morvel.Tests.util;

public sealed class HttpClientTests : IClassFixture<HttpPeerFixture>, IDisposable
{
    private readonly HttpPeerFixture _server;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with an empty
    /// cache directory, and Dispose deletes it with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("http-cache").FullName;

    public HttpClientTests(HttpPeerFixture server) => _server = server;

    public void Dispose() => Directory.Delete(_dir, true);

    private sealed class Collect : CharConsumer
    {
        public readonly StringBuilder Text = new();

        public void accept(char c) => Text.Append(c);
    }

    /// <summary>
    /// Throws at the first character, which makes the receiving side fail while the network or the
    /// cache file is still fine.
    /// </summary>
    private sealed class Failing : CharConsumer
    {
        public void accept(char c) => throw new InvalidOperationException("consumer refuses");
    }

    /// <summary>A resource that answers 304 to its current ETag and 200 with its body otherwise.</summary>
    private sealed class Resource
    {
        public byte[] Body = [];
        public string? ETag;
        public string ContentType = "text/plain; charset=utf-8";
        public int Status = 200;

        public async Task Serve(HttpContext context)
        {
            // A status other than 200 wins over the tag check, so setting Status to 500 fails even
            // a request whose tag is current.
            if (Status != 200)
            {
                context.Response.StatusCode = Status;
                return;
            }
            // With a null ETag this branch is skipped, so such a resource sends its full body
            // again at each request.
            if (ETag != null && context.Request.Headers.TryGetValue("If-None-Match", out var sent) && sent.ToString() == ETag)
            {
                context.Response.StatusCode = 304;
                return;
            }
            if (ETag != null)
                context.Response.Headers["ETag"] = ETag;
            context.Response.ContentType = ContentType;
            context.Response.ContentLength = Body.Length;
            await context.Response.Body.WriteAsync(Body);
        }
    }

    private string Route(Resource resource) => _server.Route(resource.Serve);

    /// <summary>
    /// Asks the client itself for the file name, so tests can read, spoil or move the cache file of
    /// an address.
    /// </summary>
    private string CachePath(string url) => Path.Combine(_dir, HttpClient.CacheFileName(new Uri(url)));

    private static string Fetch(HttpClient client)
    {
        var collect = new Collect();
        Bounded.Run(() => client.transfer(new CharSink(collect)));
        return collect.Text.ToString();
    }

    /// <summary>
    /// Builds a new client per call, so whatever a second fetch knows about the first must come
    /// from the cache directory. Passing cached as false hands over no directory, which turns
    /// caching off.
    /// </summary>
    private string Fetch(string url, bool cached = true, bool stale = false, long timeout = Bounded.UntestedLimitMilliseconds, int maxsize = 1 << 20) =>
        Fetch(new HttpClient(url, timeout, maxsize, cached ? _dir : null, stale));

    private static HttpRequestException Fails(HttpClient client, CharConsumer? consumer = null)
    {
        HttpRequestException? caught = null;
        Bounded.Run(() => caught = Assert.Throws<HttpRequestException>(() => client.transfer(new CharSink(consumer ?? new Collect()))));
        return caught!;
    }

    private HttpRequestException Fails(string url, bool cached = true, bool stale = false, long timeout = Bounded.UntestedLimitMilliseconds, int maxsize = 1 << 20) =>
        Fails(new HttpClient(url, timeout, maxsize, cached ? _dir : null, stale));

    /// <summary>
    /// Yields the messages below the outermost exception, because the client wraps the real cause
    /// and tests look for it at whatever depth it sits.
    /// </summary>
    private static IEnumerable<string> Causes(Exception e)
    {
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
            yield return inner.Message;
    }

    private void AssertNoFilesLeft() => Assert.Empty(Directory.GetFileSystemEntries(_dir));

    [Fact]
    public void A200_WritesTheCacheFileAndA304ReplaysIt()
    {
        var resource = new Resource { Body = "0123456789"u8.ToArray(), ETag = "x" };
        var url = Route(resource);

        Assert.Equal("0123456789", Fetch(url));

        var file = File.ReadAllBytes(CachePath(url));
        // The file is a 64-byte head followed by the body, here 64 + 10 = 74 bytes. The head
        // starts with the total length as a little-endian int, then one byte with the tag length,
        // then the tag: charset, a space and the ETag. "utf-8 x" takes 7 bytes.
        Assert.Equal(74, file.Length);
        Assert.Equal(74, BinaryPrimitives.ReadInt32LittleEndian(file));
        Assert.Equal(7, file[4]);
        Assert.Equal("utf-8 x", Encoding.UTF8.GetString(file, 5, 7));
        Assert.Equal("0123456789", Encoding.UTF8.GetString(file, 64, 10));
        Assert.Single(Directory.GetFiles(_dir));

        // The server now answers 304 to the tag the cache holds.
        Assert.Equal("0123456789", Fetch(url));
        var requests = _server.RequestsTo(url);
        Assert.Null(requests[0].ifNoneMatch);
        Assert.Equal("x", requests[1].ifNoneMatch);
    }

    [Fact]
    public void AShorterBody_LeavesNoTraceOfTheOldOne()
    {
        var resource = new Resource { Body = "0123456789"u8.ToArray(), ETag = "x" };
        var url = Route(resource);
        Fetch(url);

        resource.Body = "abcd"u8.ToArray();
        resource.ETag = "y";
        Assert.Equal("abcd", Fetch(url));
        var file = File.ReadAllBytes(CachePath(url));
        // The new file is 64 + 4 = 68 bytes. If the old length of 74 survived, the tail of the
        // longer body would remain behind the new one.
        Assert.Equal(68, file.Length);
        Assert.Equal(68, BinaryPrimitives.ReadInt32LittleEndian(file));
        Assert.Equal("utf-8 y", Encoding.UTF8.GetString(file, 5, file[4]));

        Assert.Equal("abcd", Fetch(url));
        Assert.Equal("y", _server.RequestsTo(url)[^1].ifNoneMatch);
    }

    /// <summary>
    /// Byte 0xE9 is é in ISO-8859-1 but an incomplete sequence in UTF-8, where it decodes to
    /// U+FFFD, so the text reveals the charset used. The parameter name may have any case. A quoted
    /// value, a further parameter after the charset, or an unknown name ends in utf-8.
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=ISO-8859-1", "café", "iso-8859-1")]
    [InlineData("text/plain; CHARSET=iso-8859-1", "café", "iso-8859-1")]
    [InlineData("text/plain; charset=\"ISO-8859-1\"", "caf\uFFFD", "utf-8")]
    [InlineData("text/plain; charset=ISO-8859-1; format=flowed", "caf\uFFFD", "utf-8")]
    [InlineData("text/plain", "caf\uFFFD", "utf-8")]
    [InlineData("text/plain; charset=no-such-set", "caf\uFFFD", "utf-8")]
    public void TheCharsetComesFromTheLastCharsetOfTheRawContentType(string contentType, string text, string stored)
    {
        var resource = new Resource { Body = [(byte)'c', (byte)'a', (byte)'f', 0xE9], ETag = "\"t\"", ContentType = contentType };
        var url = Route(resource);

        Assert.Equal(text, Fetch(url));
        var file = File.ReadAllBytes(CachePath(url));
        Assert.Equal(stored + " \"t\"", Encoding.UTF8.GetString(file, 5, file[4]));

        // The replay decodes with the stored charset.
        Assert.Equal(text, Fetch(url));
    }

    [Fact]
    public void AResponseWithoutETag_IsRevalidatedWithAnEmptyOne()
    {
        var url = Route(new Resource { Body = "body"u8.ToArray() });
        Fetch(url);
        var file = File.ReadAllBytes(CachePath(url));
        // The space stays even though nothing follows it. The next request therefore carries an
        // empty If-None-Match, which differs from the null recorded when there is no usable cache.
        Assert.Equal("utf-8 ", Encoding.UTF8.GetString(file, 5, file[4]));

        Fetch(url);
        Assert.Equal("", _server.RequestsTo(url)[1].ifNoneMatch);
    }

    /// <summary>
    /// Each entry turns a valid 74-byte cache file into one whose head must be refused. A tag
    /// length of 5 covers just "utf-8" without the space, and 60 bytes from offset 5 would end at
    /// 65, beyond the 64-byte head. The 20-byte file gets a matching length field, so its size
    /// alone is what disqualifies it.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadHeads => new()
    {
        { "length field off by one", f => { BinaryPrimitives.WriteInt32LittleEndian(f, f.Length + 1); return f; } },
        { "length 0 while writing", f => { BinaryPrimitives.WriteInt32LittleEndian(f, 0); return f; } },
        { "no space in the tag", f => { f[4] = 5; return f; } },
        { "unknown charset", f => { "nope-8"u8.CopyTo(f.AsSpan(5)); return f; } },
        { "tag beyond the head", f => { f[4] = 60; return f; } },
        { "shorter than a head", f => { var s = f[..20]; BinaryPrimitives.WriteInt32LittleEndian(s, 20); return s; } },
    };

    [Theory]
    [MemberData(nameof(BadHeads))]
    public void ABadHead_IsCutAndNoTagIsSent(string what, Func<byte[], byte[]> spoil)
    {
        var resource = new Resource { Body = "0123456789"u8.ToArray(), ETag = "x" };
        var url = Route(resource);
        Fetch(url);
        var path = CachePath(url);
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));

        var client = new HttpClient(url, Bounded.UntestedLimitMilliseconds, 1 << 20, _dir, true);
        // The constructor already empties the bad file, before any transfer starts.
        Assert.True(new FileInfo(path).Length == 0, what);
        resource.Status = 500;
        // The client allows stale data, yet the 500 still fails, because the emptied file has
        // nothing to replay.
        var e = Fails(client);
        Assert.Equal("HttpClient cache missing. responseCode = InternalServerError", e.Message);
        Assert.Null(_server.RequestsTo(url)[^1].ifNoneMatch);
    }

    [Fact]
    public void ASecondClientOfTheSameAddress_RunsUncached()
    {
        var resource = new Resource { Body = "old"u8.ToArray(), ETag = "x" };
        var url = Route(resource);
        Fetch(url);

        // This client opens the cache file in its constructor and keeps it until its transfer. The
        // fetch below meets the occupied file, so it sends no tag and stores nothing, but still
        // delivers the new body.
        var first = new HttpClient(url, Bounded.UntestedLimitMilliseconds, 1 << 20, _dir, false);
        resource.Body = "new"u8.ToArray();
        resource.ETag = "y";
        Assert.Equal("new", Fetch(url));
        Assert.Null(_server.RequestsTo(url)[^1].ifNoneMatch);
        Assert.Single(Directory.GetFiles(_dir));

        // The first still holds its file, revalidates with it and stores the new body.
        Assert.Equal("new", Fetch(first));
        Assert.Equal("x", _server.RequestsTo(url)[^1].ifNoneMatch);
        Assert.Equal("new", Encoding.UTF8.GetString(File.ReadAllBytes(CachePath(url)), 64, 3));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void AFailingServerReplaysTheCacheOnlyWhenStaleIsAllowed(bool stale, bool down)
    {
        var resource = new Resource { Body = "cached"u8.ToArray(), ETag = "x" };
        var url = Route(resource);
        Fetch(url);
        resource.Status = 500;
        var target = url;
        // With down set, no server answers at all, and the client reports that as GatewayTimeout.
        // Otherwise the peer is reachable and returns 500. Both cases must treat the stale flag
        // alike.
        if (down)
        {
            // Copy the cache under the name of an address where nothing listens.
            target = "http://127.0.0.1:" + FreePort() + "/news.json";
            // The link between an address and its cache is the file name, so a copy under the new
            // name serves as the cache of the new address.
            File.Copy(CachePath(url), CachePath(target));
        }

        if (stale)
        {
            Assert.Equal("cached", Fetch(target, stale: true));
        }
        else
        {
            var e = Fails(target);
            Assert.Equal("HttpClient cache missing. responseCode = " + (down ? "GatewayTimeout" : "InternalServerError"), e.Message);
        }
    }

    [Fact]
    public void AServerThatNeverAnswers_EndsAtTheTimeLimitAs504()
    {
        var release = new TaskCompletionSource();
        var url = _server.Route(async context =>
        {
            // The handler waits until the client gives up or the test releases it, and never
            // writes a response.
            await Task.WhenAny(release.Task, Task.Delay(Timeout.Infinite, context.RequestAborted));
        });
        try
        {
            var e = Fails(url, cached: false, timeout: 300);
            Assert.Equal("HttpClient cache missing. responseCode = GatewayTimeout", e.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so that no handler stays pending in the peer
            // shared with the other tests.
            release.SetResult();
        }
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/news.json")]
    [InlineData("file:///etc/hostname")]
    public void AnAddressTheClientCannotSpeak_IsNoResponse(string url) =>
        Assert.Equal("HttpClient cache missing. responseCode = GatewayTimeout", Fails(url, cached: false, timeout: 2000).Message);

    /// <summary>
    /// Allowing stale data does not help without a cache directory. Even a 304 fails, since there
    /// is no stored body it could refer to. A status without a name, such as 299, appears as its
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(304, "NotModified")]
    [InlineData(404, "NotFound")]
    [InlineData(500, "InternalServerError")]
    [InlineData(299, "299")]
    public void WithoutACacheEveryStatusButA200IsCacheMissing(int status, string name)
    {
        var url = _server.Route(context =>
        {
            context.Response.StatusCode = status;
            return Task.CompletedTask;
        });
        Assert.Equal("HttpClient cache missing. responseCode = " + name, Fails(url, cached: false, stale: true).Message);
    }

    /// <summary>
    /// HttpStatusCode gives several numbers two names, for example Found and Redirect for 302, and
    /// its ToString does not promise which one comes out. The table fixes the choice, because the
    /// name becomes part of the exception message.
    /// </summary>
    [Theory]
    [InlineData(300, "MultipleChoices")]
    [InlineData(301, "MovedPermanently")]
    [InlineData(302, "Found")]
    [InlineData(303, "SeeOther")]
    [InlineData(307, "TemporaryRedirect")]
    [InlineData(416, "RequestedRangeNotSatisfiable")]
    [InlineData(504, "GatewayTimeout")]
    [InlineData(599, "599")]
    public void StatusNamesArePinned(int status, string name) => Assert.Equal(name, morvel.util.HttpStatusNames.Of(status));

    [Fact]
    public void TheCacheFile_IsNamedByTheNormalisedAddress()
    {
        var url = Route(new Resource { Body = "n"u8.ToArray() });
        var port = new Uri(url).Port;
        var path = new Uri(url).AbsolutePath;
        // Uri lowers the scheme and resolves "/skip/..", so this spelling must lead to the same
        // file name as the plain address.
        Fetch("HTTP://127.0.0.1:" + port + "/skip/.." + path);
        Assert.Equal(morvel.util.Helper.toFileNameString("http://127.0.0.1:" + port + path), Path.GetFileName(Assert.Single(Directory.GetFiles(_dir))));
    }

    /// <summary>Ways a 200's body can fail: the routes, the budget and time limit, and a full disk under the cache.</summary>
    public enum BodyFailure
    {
        OverBudget,
        Late,
        DroppedMidBody,
        ShorterThanItsLength,
        DiskFull,
        ConsumerRefuses,
    }

    /// <summary>
    /// A null cause means that the inner message comes from the platform and is not checked. The
    /// outer message is the same for all six failures.
    /// </summary>
    [Theory]
    [InlineData(BodyFailure.OverBudget, "BoundCheck overflow")]
    [InlineData(BodyFailure.Late, "BoundCheck deadline")]
    [InlineData(BodyFailure.DroppedMidBody, null)]
    [InlineData(BodyFailure.ShorterThanItsLength, null)]
    [InlineData(BodyFailure.DiskFull, "No space left on device")]
    [InlineData(BodyFailure.ConsumerRefuses, "consumer refuses")]
    public void AFailedBodyLeavesNeitherTheCacheNorATemporaryFile(BodyFailure failure, string? cause)
    {
        var resource = new Resource { Body = "previous"u8.ToArray(), ETag = "x" };
        var good = Route(resource);
        Fetch(good);
        var body = new byte[4000];
        Array.Fill(body, (byte)'a');
        // Late, DroppedMidBody and ShorterThanItsLength need handlers of their own. The other
        // failures arise on the client side, so they keep the good address and only receive a new
        // body and tag.
        var url = failure switch
        {
            BodyFailure.Late => _server.Route(async context =>
            {
                context.Response.ContentLength = 60;
                // Sixty bytes at 100 ms each need about six seconds, far beyond the 1500 ms given
                // to the client. The bytes keep arriving, so it is the overall deadline that must
                // end the transfer, not a silent connection.
                for (var i = 0; i < 60; i++)
                {
                    await context.Response.Body.WriteAsync(body.AsMemory(0, 1));
                    await context.Response.Body.FlushAsync();
                    await Task.Delay(100);
                }
            }),
            BodyFailure.DroppedMidBody => _server.Route(async context =>
            {
                await context.Response.Body.WriteAsync(body.AsMemory(0, 2000));
                await context.Response.Body.FlushAsync();
                // Aborting drops what the server has not sent yet; the head and the first half must be out.
                await Task.Delay(200);
                context.Abort();
            }),
            BodyFailure.ShorterThanItsLength => _server.Route(async context =>
            {
                context.Response.ContentLength = 4000;
                await context.Response.Body.WriteAsync(body.AsMemory(0, 2000));
                await context.Response.Body.FlushAsync();
                await Task.Delay(200);
            }),
            _ => good,
        };
        if (url == good)
        {
            resource.Body = body;
            resource.ETag = "y";
        }
        else
        {
            // Gives the failing address a valid earlier cache, so the final check also proves that
            // the old file is gone.
            File.Move(CachePath(good), CachePath(url));
        }

        // The budget of 3999 is one byte short of the body. Stale data is allowed here, yet a body
        // that fails after a 200 is still reported as an error and not replaced by the cached
        // copy.
        var client = new HttpClient(url, failure == BodyFailure.Late ? 1500 : Bounded.UntestedLimitMilliseconds, failure == BodyFailure.OverBudget ? body.Length - 1 : 1 << 20,
            _dir, true, failure == BodyFailure.DiskFull ? s => new FullDiskStream(s, 1000) : null);
        var e = Fails(client, failure == BodyFailure.ConsumerRefuses ? new Failing() : null);

        Assert.Equal("HttpClient transfer net data", e.Message);
        if (cause != null)
            Assert.Contains(cause, Causes(e));
        AssertNoFilesLeft();
    }

    [Fact]
    public void ABodyFailureWithoutCache_StillReportsNetData()
    {
        var url = Route(new Resource { Body = new byte[100] });
        var e = Fails(url, cached: false, maxsize: 99);
        Assert.Equal("HttpClient transfer net data", e.Message);
        Assert.Contains("BoundCheck overflow", Causes(e));
    }

    [Fact]
    public void AHeadTooLongForTheCache_StillDeliversTheBody()
    {
        var resource = new Resource { Body = "first"u8.ToArray(), ETag = "x" };
        var url = Route(resource);
        Fetch(url);
        // The tag is 60 characters plus two quotes, and "utf-8 " adds six, giving 68 bytes. The
        // head has only 64 - 5 = 59 bytes for it, so the response cannot be cached. The text still
        // arrives, and the earlier file is removed.
        resource.ETag = "\"" + new string('e', 60) + "\"";
        resource.Body = "second"u8.ToArray();

        Assert.Equal("second", Fetch(url));
        AssertNoFilesLeft();
    }

    [Fact]
    public void AFailedReplay_IsReportedAsCacheData()
    {
        var resource = new Resource { Body = "cached"u8.ToArray(), ETag = "x" };
        var url = Route(resource);
        Fetch(url);

        // The unchanged tag brings a 304, so the body comes from the file. The refusing consumer
        // then fails during the replay, which has a message different from that of a network body.
        var e = Fails(new HttpClient(url, Bounded.UntestedLimitMilliseconds, 1 << 20, _dir, false), new Failing());
        Assert.Equal("HttpClient transfer cache data.", e.Message);
        Assert.Contains("consumer refuses", Causes(e));
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. Stopping the listener frees it again, so a
    /// connection to it is refused as long as no other process takes it.
    /// </summary>
    private static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
