/*
 * Runs the local web server on a temporary folder and talks to it over real HTTP. Start returns
 * before the server listens, and WebServerAddress.url becomes non-empty once it does, so the test
 * waits for that, fetches a plain file and a dripped archive, and then stops the server the way
 * the scripts do.
 */
using System.Diagnostics;
using VantorLib.Net;

namespace Quellar.Tests;

// The web server's address is process-wide, and the start-up chain's tests read it.
[Collection("content-build")]
public sealed class LocalWebServerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quellar-web").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public async Task TheWebServer_StartsBehindTheCallerServesTheBuiltFilesAndStopsWhenTheScriptsSwitchItOff()
    {
        File.WriteAllText(Path.Combine(_dir, "news.json"), "{\"headline\":\"h\"}");
        // Exactly three drip pieces of zeros. It need not be a valid archive, as only its length
        // and pace are checked.
        File.WriteAllBytes(Path.Combine(_dir, "gallery.zip"), new byte[3 * LocalWebServer.DripBytes]);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            using var server = LocalWebServer.Start(_dir);
            Assert.NotNull(server);
            Assert.True(SpinWait.SpinUntil(() => WebServerAddress.url.Length > 0, TimeSpan.FromSeconds(20)), "the server never listened");
            // Kept in a local because stop() empties the shared address, and the old one is still
            // needed to probe the server afterwards.
            var url = WebServerAddress.url;

            Assert.Equal("{\"headline\":\"h\"}", await http.GetStringAsync(url + "/news.json"));
            // The archive comes in pieces with a pause between them.
            var watch = Stopwatch.StartNew();
            Assert.Equal(3 * LocalWebServer.DripBytes, (await http.GetByteArrayAsync(url + "/gallery.zip")).Length);
            // Three pieces have two pauses between them, so two intervals is the least time the
            // download can take.
            Assert.True(watch.Elapsed >= 2 * LocalWebServer.DripInterval, "the archive was not dripped");

            WebServerAddress.stop();
            Assert.Equal("", WebServerAddress.url);
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            var answers = true;
            // stop() clears the address at once, but the listener may take a moment to go, so
            // requests repeat until one fails. A request that hangs until the client's time-out
            // throws a different exception, which is not caught and fails the test.
            while (answers && DateTime.UtcNow < until)
            {
                try
                {
                    await http.GetStringAsync(url + "/news.json");
                    await Task.Delay(20);
                }
                catch (HttpRequestException)
                {
                    answers = false;
                }
            }
            Assert.False(answers, "the server still answers");
        }
        finally
        {
            WebServerAddress.Clear();
        }
    }

    /// <summary>
    /// A folder that does not exist is an ordinary case answered with null, not an exception.
    /// </summary>
    [Fact]
    public void WithoutBuiltWebContent_NoServerStarts() => Assert.Null(LocalWebServer.Start(Path.Combine(_dir, "none")));
}
