/*
 * Compares two ways to get a parsed JSON document: reading a local file whole and parsing it, or
 * fetching it through an HTTP client that feeds a push decoder. Setup writes one generated text to
 * a temporary directory, serves the same bytes from an in-process server, and runs one transfer so
 * the client's cache is filled before measuring. That directory is also handed to the client, so
 * cleanup removes both together.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Http;
using morvel.codec;
using morvel.peer;
using HttpClient = morvel.util.HttpClient;

namespace Quellar.Benchmarks.Morvel;

/// <summary>A 1 MiB JSON document revalidated with 304 and replayed from the cache file into the push parser,
/// against reading the same text from a file and parsing it.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 6)]
public class HttpCacheReplayBenchmarks
{
    private string _root = "";
    private string _plain = "";
    private string _url = "";
    private HttpPeer _server = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("bench-cache").FullName;
        var text = Document(1 << 20);
        _plain = Path.Combine(_root, "plain.json");
        File.WriteAllText(_plain, text);
        var body = Encoding.UTF8.GetBytes(text);
        _server = new HttpPeer();
        _server.map("/doc.json", async context =>
        {
            // The comparison includes the quotes of the entity tag. A request without the header
            // yields an empty string here, so it falls through to the full body and its tag.
            if (context.Request.Headers.IfNoneMatch.ToString() == "\"v1\"")
            {
                context.Response.StatusCode = StatusCodes.Status304NotModified;
                return;
            }
            context.Response.Headers.ETag = "\"v1\"";
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength = body.Length;
            await context.Response.Body.WriteAsync(body);
        });
        _server.start();
        _url = _server.url("/doc.json");
        // The first transfer fills the cache; every measured one is a 304 and a replay.
        CachedReplay();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Dispose();
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true)]
    public object ReadAllTextAndParse() => JSON.parse(File.ReadAllText(_plain))!;

    [Benchmark]
    public object CachedReplay()
    {
        // The decoder gathers one document as characters are pushed in, so each call needs a new
        // one.
        var decoder = new JSONDecoder();
        new HttpClient(_url, 10_000, 4 << 20, _root, false).transfer(new CharSink(decoder));
        return decoder.get()!;
    }

    private static string Document(int size)
    {
        // The fixed seed repeats the same values on each run. The accents are written as JSON
        // escapes, so the text is pure ASCII and its character count equals its UTF-8 byte count;
        // it ends slightly over the requested size.
        var random = new Random(1);
        var text = new StringBuilder("[");
        while (text.Length < size)
        {
            text.Append(text.Length > 1 ? "," : "").Append("{\"id\":").Append(random.Next(100000))
                .Append(",\"title\":\"News item ").Append(random.Next(1000)).Append(" \\u00e9t\\u00e9\",\"score\":")
                .Append(random.Next(1000)).Append(".5,\"tags\":[\"a\",\"b\"],\"hot\":true}");
        }
        return text.Append(']').ToString();
    }
}
