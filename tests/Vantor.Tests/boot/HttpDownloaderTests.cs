/*
 * Checks HttpDownloader against a local HTTP server: fresh downloads, resumes, replaced and
 * refused ones, and servers with inconsistent answers. The downloader works on its own thread,
 * writes to a temporary file in the data folder, notes that name in a marker file and moves the
 * file to its final name once its length is right. Tests wait for the thread through Ends before
 * they read files or state, then compare the files, the log and the requests the server recorded.
 */
using Microsoft.AspNetCore.Http;
using morvel.peer;
using Quellar.Testing;

namespace Vantor.Tests.boot;

public sealed class HttpDownloaderTests : VantorEngineTestBase
{
    /// <summary>
    /// An upper limit for a hanging thread, not an expected time; a healthy run ends far sooner.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);

    private readonly HttpPeer _server;
    /// <summary>
    /// Longer than four chunks of 1024 bytes and not a multiple of them, so downloads take several
    /// writes and end with a short one.
    /// </summary>
    private readonly byte[] _file = new byte[5000];

    /// <summary>
    /// The fixed seed gives the same bytes in each run. The served folder lies apart from the data
    /// folder, so a download cannot be mistaken for its source.
    /// </summary>
    public HttpDownloaderTests()
    {
        new Random(38).NextBytes(_file);
        Directory.CreateDirectory(Path.Combine(Root, "www"));
        File.WriteAllBytes(Path.Combine(Root, "www", "f.bin"), _file);
        _server = new HttpPeer(Path.Combine(Root, "www"));
        _server.start();
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private string TempPath => Path.Combine(DataDir, "f.part");

    private string FinalPath => Path.Combine(DataDir, "f.bin");

    /// <summary>
    /// Reading throws if there is no marker, so a test that uses this also checks that the file
    /// exists.
    /// </summary>
    private string Marker => File.ReadAllText(Path.Combine(DataDir, HttpDownloader.MarkerName));

    private List<HttpRequestRecord> Requests(string path = "/f.bin") => _server.requests.Where(r => r.path == path).ToList();

    private static void Ends(HttpDownloader downloader) => Assert.True(downloader.WaitForThread(s_wait), "the download thread did not end");

    /// <summary>
    /// Starts the download and waits for its thread, so callers see a finished state. Pass a
    /// downloader to reuse one or to give it a special stream or idle time.
    /// </summary>
    private HttpDownloader Download(string path = "/f.bin", HttpDownloader? downloader = null)
    {
        downloader ??= new HttpDownloader();
        downloader.Download(_server.url(path), "f.part", "f.bin");
        Ends(downloader);
        return downloader;
    }

    private void AssertComplete(HttpDownloader downloader)
    {
        Assert.True(downloader.isDone);
        Assert.Equal(_file, File.ReadAllBytes(FinalPath));
        Assert.False(File.Exists(TempPath));
        Assert.Contains("DOWNLOAD COMPLETE", Messages);
    }

    /// <summary>
    /// The stream wrapper reports each chunk before it is written, and at that moment the test
    /// notes what the downloader has published. For chunks of 1024, 1024, 1024, 1024 and 904 the
    /// sizes seen are 0, 1024, 2048, 3072 and 4096; the last chunk has no successor that could see
    /// it counted.
    /// </summary>
    [Fact]
    public void AFreshDownload_ReportsNoProgressUntilItsLastChunk()
    {
        var seen = new List<(float progress, long size, int chunk)>();
        // Declared before it is assigned because the lambda below refers to the variable; by the
        // time a chunk is written it is set.
        HttpDownloader? downloader = null;
        downloader = new HttpDownloader(s =>
        {
            var seam = new FullDiskStream(s);
            seam.Writing += n => seen.Add((downloader!.progress, downloader.downloadedSize, n));
            return seam;
        }, null);
        Download(downloader: downloader);

        AssertComplete(downloader);
        Assert.Contains("THREAD START", Messages);
        Assert.Equal(100f, downloader.progress);
        Assert.Equal(5000, downloader.downloadedSize);
        Assert.Equal(5000, downloader.totalSize);
        Assert.All(seen, s => Assert.Equal(0f, s.progress));
        Assert.All(seen, s => Assert.InRange(s.chunk, 1, 1024));
        Assert.Equal(5000, seen.Sum(s => s.chunk));
        // Each chunk is published after it is written, before the next one.
        Assert.Equal(seen.Select(s => (long)s.chunk).Take(seen.Count - 1).Aggregate(new List<long> { 0 }, (a, n) => { a.Add(a[^1] + n); return a; }),
            seen.Select(s => s.size).ToList());
        // Even a download from the start sends an open range, beginning at 0.
        Assert.Equal("bytes=0-", Assert.Single(Requests(), r => r.method == "GET").range);
        Assert.Equal("f.part", Marker);
    }

    /// <summary>
    /// The HEAD answer gives 5000, the length already on disk, so the file is moved without asking
    /// for its body. Progress ends at 1 on this path, against 100 after a download that received
    /// data.
    /// </summary>
    [Fact]
    public void ATemporaryFileThatIsAlreadyComplete_IsMovedWithoutAGet()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(TempPath, _file);

        var downloader = Download();

        AssertComplete(downloader);
        Assert.Equal(1f, downloader.progress);
        Assert.Equal(5000, downloader.downloadedSize);
        Assert.Equal("HEAD", Assert.Single(Requests()).method);
    }

    /// <summary>
    /// The slowed body leaves time to close in the middle. What counts for the resume is the length
    /// on disk, which downloadedSize must match, or the next range would skip or repeat bytes.
    /// </summary>
    [Fact]
    public void AClosedDownload_ResumesFromTheBytesOnDisk()
    {
        _server.drip("/f.bin", 100, TimeSpan.FromMilliseconds(50));
        var downloader = new HttpDownloader();
        downloader.Download(_server.url("/f.bin"), "f.part", "f.bin");
        Assert.True(SpinWait.SpinUntil(() => downloader.downloadedSize >= 1024, s_wait));
        downloader.Close();
        Ends(downloader);

        Assert.False(downloader.isDone);
        var onDisk = new FileInfo(TempPath).Length;
        Assert.InRange(onDisk, 1024, 4999);
        Assert.Equal(onDisk, downloader.downloadedSize);
        Assert.Equal(_file.Take((int)onDisk), File.ReadAllBytes(TempPath));

        Download(downloader: downloader);
        AssertComplete(downloader);
        // The last GET is the resumed one; the first had started at 0.
        Assert.Equal("bytes=" + onDisk + "-", Requests().Last(r => r.method == "GET").range);
    }

    /// <summary>
    /// The second call comes while the first thread is still writing to the same temporary file.
    /// Unless the first were stopped, both would write there and the bytes would not match.
    /// </summary>
    [Fact]
    public void ANewDownloadOnTheSameObject_StopsTheRunningOne()
    {
        _server.drip("/f.bin", 128, TimeSpan.FromMilliseconds(20));
        var downloader = new HttpDownloader();
        downloader.Download(_server.url("/f.bin"), "f.part", "f.bin");
        Assert.True(SpinWait.SpinUntil(() => downloader.downloadedSize > 0, s_wait));

        downloader.Download(_server.url("/f.bin"), "f.part", "f.bin");
        Ends(downloader);

        AssertComplete(downloader);
        Assert.Equal(100f, downloader.progress);
    }

    /// <summary>
    /// The marker names the temporary file of the previous download. When the new name differs,
    /// that file is deleted and the marker is rewritten, so partial files do not pile up.
    /// </summary>
    [Fact]
    public void ADownloadOfAnotherFile_DeletesTheAbandonedOne()
    {
        Directory.CreateDirectory(DataDir);
        var abandoned = Path.Combine(DataDir, "old.part");
        File.WriteAllBytes(abandoned, [1, 2, 3]);
        File.WriteAllText(Path.Combine(DataDir, HttpDownloader.MarkerName), "old.part");

        AssertComplete(Download());
        Assert.False(File.Exists(abandoned));
        Assert.Equal("f.part", Marker);
    }

    /// <summary>
    /// With room for 2500 bytes, two chunks fit, 2048 bytes, and the third would reach 3072 and
    /// fails. The written part stays, and a new downloader resumes from it.
    /// </summary>
    [Fact]
    public void ADiskThatFillsUp_KeepsWhatWasWrittenForAResume()
    {
        var downloader = new HttpDownloader(s => new FullDiskStream(s, 2500), null);
        Download(downloader: downloader);

        Assert.False(downloader.isDone);
        Assert.Equal(_file.Take(2048), File.ReadAllBytes(TempPath));

        AssertComplete(Download());
        Assert.Equal("bytes=2048-", Requests().Last(r => r.method == "GET").range);
    }

    /// <summary>
    /// HEAD promises 5000 bytes, but GET sends 1000 and then holds the connection open. No error
    /// arrives from the network, so the idle time of 200 ms has to end the thread; the 1000 bytes
    /// stay for a resume.
    /// </summary>
    [Fact]
    public void AServerThatStopsAnswering_EndsTheThreadAfterTheIdleTime()
    {
        var release = new TaskCompletionSource();
        _server.map("/silent", async context =>
        {
            context.Response.ContentLength = 5000;
            if (HttpMethods.IsHead(context.Request.Method))
                return;
            await context.Response.Body.WriteAsync(_file.AsMemory(0, 1000));
            await context.Response.Body.FlushAsync();
            await Task.WhenAny(release.Task, Task.Delay(Timeout.Infinite, context.RequestAborted));
        });
        try
        {
            var downloader = new HttpDownloader(null, TimeSpan.FromMilliseconds(200));
            Download("/silent", downloader);

            Assert.False(downloader.isDone);
            Assert.Equal(_file.Take(1000), File.ReadAllBytes(TempPath));
            Assert.Contains(Logs, l => l.Type == Platform.LogType.Warning && l.Message.Contains("/silent"));
        }
        finally
        {
            // Lets the waiting handler finish even if an assertion failed, so that it does not
            // hold up the server's shutdown.
            release.SetResult();
        }
    }

    /// <summary>
    /// The rows cover a step upwards in either name, one hidden behind a subfolder, and an absolute
    /// path. The refusal has to come before any request or marker, so a bad name leaves no trace
    /// but the logged error.
    /// </summary>
    [Theory]
    [InlineData("../outside.part", "f.bin")]
    [InlineData("f.part", "../outside.bin")]
    [InlineData("sub/../../outside.part", "f.bin")]
    [InlineData("/tmp/outside.part", "f.bin")]
    [InlineData("", "f.bin")]
    public void NamesOutsideThePersistentFolderAreRefused(string temp, string final)
    {
        var downloader = new HttpDownloader();
        downloader.Download(_server.url("/f.bin"), temp, final);
        Ends(downloader);

        Assert.Empty(_server.requests);
        Assert.False(File.Exists(Path.Combine(DataDir, HttpDownloader.MarkerName)));
        Assert.False(File.Exists(Path.Combine(Root, "outside.part")));
        Assert.Contains(Logs, l => l.Type == Platform.LogType.Error && l.Message.Contains("refuses"));
    }

    /// <summary>
    /// The marker is a file on disk and its content gets the same check as a name passed in. The
    /// bad entry is skipped, and the new download still completes.
    /// </summary>
    [Fact]
    public void AMarkerNamingAFileOutsideTheFolder_DeletesNothing()
    {
        Directory.CreateDirectory(DataDir);
        var victim = Path.Combine(Root, "victim");
        File.WriteAllText(victim, "keep");
        File.WriteAllText(Path.Combine(DataDir, HttpDownloader.MarkerName), "../victim");

        AssertComplete(Download());
        Assert.True(File.Exists(victim));
    }

    /// <summary>Servers that answer the download's requests in ways it must not take for the file.</summary>
    public enum Misbehaviour
    {
        /// <summary>
        /// HEAD is answered with 404.
        /// </summary>
        HeadFails,
        /// <summary>
        /// The range is ignored and all 5000 bytes are sent with status 200, so they must replace
        /// the partial file, not follow it.
        /// </summary>
        RangeAnsweredWithWholeFile,
        RangeNotSatisfiable,
        /// <summary>
        /// Status 206, but Content-Range starts at 0 where the resume asked for 1000; appending
        /// would give 6000 bytes with a wrong beginning.
        /// </summary>
        RangeFromAnotherOffset,
        HeadLongerThanBody,
        BodyLongerThanHead,
        HeadWithoutLength,
        HeadWithoutLengthBodyCut,
        /// <summary>
        /// The file on disk has 6000 bytes and the server's 5000, so there is nothing to resume and
        /// the download must start over.
        /// </summary>
        FileLongerThanServers,
    }

    /// <summary>
    /// The flag tells whether the file reaches its final name. Where it does not, the switch at the
    /// end checks what must be left on disk, since a later resume builds on it.
    /// </summary>
    [Theory]
    [InlineData(Misbehaviour.HeadFails, false)]
    [InlineData(Misbehaviour.RangeAnsweredWithWholeFile, true)]
    [InlineData(Misbehaviour.RangeNotSatisfiable, false)]
    [InlineData(Misbehaviour.RangeFromAnotherOffset, false)]
    [InlineData(Misbehaviour.HeadLongerThanBody, false)]
    [InlineData(Misbehaviour.BodyLongerThanHead, false)]
    [InlineData(Misbehaviour.HeadWithoutLength, true)]
    [InlineData(Misbehaviour.HeadWithoutLengthBodyCut, false)]
    [InlineData(Misbehaviour.FileLongerThanServers, true)]
    public void OnlyAFileOfExactlyTheReportedLengthIsMoved(Misbehaviour how, bool moved)
    {
        Directory.CreateDirectory(DataDir);
        // A partial file on disk, wrong in its bytes so a resume that appends to it would show.
        byte[] partial = how switch
        {
            Misbehaviour.HeadFails => [],
            Misbehaviour.FileLongerThanServers => new byte[6000],
            _ => new byte[1000],
        };
        // With no file beforehand, the check below that none exists proves that a failed HEAD
        // creates nothing.
        if (how != Misbehaviour.HeadFails)
            File.WriteAllBytes(TempPath, partial);
        _server.map("/odd", context => Answer(context, how));

        var downloader = Download("/odd");

        Assert.Equal(moved, downloader.isDone);
        if (moved)
        {
            AssertComplete(downloader);
            return;
        }
        Assert.False(File.Exists(FinalPath));
        switch (how)
        {
            case Misbehaviour.HeadFails:
                Assert.False(File.Exists(TempPath));
                Assert.DoesNotContain(_server.requests, r => r.method == "GET");
                break;
            case Misbehaviour.RangeNotSatisfiable or Misbehaviour.RangeFromAnotherOffset:
                // The answer is rejected before a byte is written, so the 1000 bytes are as they
                // were.
                Assert.Equal(partial, File.ReadAllBytes(TempPath));
                break;
            case Misbehaviour.BodyLongerThanHead:
                // The whole file replaced the partial one, but nothing past the reported length was written.
                Assert.InRange(new FileInfo(TempPath).Length, 1, 3000);
                Assert.Equal(_file.Take((int)new FileInfo(TempPath).Length), File.ReadAllBytes(TempPath));
                break;
            case Misbehaviour.HeadLongerThanBody:
                // The resume itself works, 1000 old bytes plus 4000 new ones, but 5000 is short of
                // the promised 6000, so the file stays under its temporary name.
                Assert.Equal(partial.Concat(_file.Skip(1000)), File.ReadAllBytes(TempPath));
                break;
        }
    }

    /// <summary>
    /// Plays the chosen server for HEAD first and then for GET. Cases without a branch of their own
    /// in the second switch get a correct partial answer, so there the fault lies in HEAD or in the
    /// file on disk.
    /// </summary>
    private async Task Answer(HttpContext context, Misbehaviour how)
    {
        var response = context.Response;
        var head = HttpMethods.IsHead(context.Request.Method);
        if (head)
        {
            switch (how)
            {
                case Misbehaviour.HeadFails:
                    response.StatusCode = 404;
                    break;
                case Misbehaviour.HeadLongerThanBody:
                    response.ContentLength = 6000;
                    break;
                case Misbehaviour.BodyLongerThanHead:
                    response.ContentLength = 3000;
                    break;
                // Leaving the length unset means the downloader cannot learn the size before the
                // GET.
                case Misbehaviour.HeadWithoutLength or Misbehaviour.HeadWithoutLengthBodyCut:
                    break;
                default:
                    response.ContentLength = _file.Length;
                    break;
            }
            return;
        }
        // Cuts "bytes=" and the closing dash: "bytes=1000-" gives 1000. This relies on the
        // downloader sending open ranges; without the header the body starts at 0.
        var from = context.Request.Headers.Range.Count > 0 ? long.Parse(context.Request.Headers.Range.ToString()[6..^1]) : 0;
        switch (how)
        {
            case Misbehaviour.RangeNotSatisfiable:
                response.StatusCode = 416;
                return;
            case Misbehaviour.RangeFromAnotherOffset:
                response.StatusCode = 206;
                response.Headers.ContentRange = "bytes 0-4999/5000";
                response.ContentLength = 5000;
                await response.Body.WriteAsync(_file);
                return;
            case Misbehaviour.RangeAnsweredWithWholeFile or Misbehaviour.BodyLongerThanHead:
                response.ContentLength = 5000;
                await response.Body.WriteAsync(_file);
                return;
            // No length is announced here either, so the regular end of the body is the sign that
            // the file is whole; the next case breaks off without it.
            case Misbehaviour.HeadWithoutLength:
                await response.Body.WriteAsync(_file);
                return;
            case Misbehaviour.HeadWithoutLengthBodyCut:
                await response.Body.WriteAsync(_file.AsMemory(0, 3000));
                await response.Body.FlushAsync();
                // Aborting drops what the server has not sent yet; the head and the first part must be out.
                await Task.Delay(200);
                context.Abort();
                return;
            default:
                // From 1000 this gives "bytes 1000-4999/5000" and a length of 4000. An offset
                // beyond 5000 would make the slice throw, so a file that is too long on disk must
                // be asked for from 0.
                response.StatusCode = 206;
                response.Headers.ContentRange = "bytes " + from + "-4999/5000";
                response.ContentLength = 5000 - from;
                await response.Body.WriteAsync(_file.AsMemory((int)from));
                return;
        }
    }
}
