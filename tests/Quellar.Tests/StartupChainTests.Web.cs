/*
 * Plays one visit to the Lab panel against a local web server: news, a download that is stopped
 * and resumed, the unpacked gallery, and the news again once the server is off. The steps depend
 * on each other, as the resume needs the partial file left by the stop, and the cached news needs
 * the first successful fetch. Results are read from the row labels, the files in the data folder
 * and the requests the server recorded.
 */
using Platform;
using Platform.UI;
using Quellar.Content;
using VantorLib;
using VantorLib.Net;

namespace Quellar.Tests;

public sealed partial class StartupChainTests
{
    [Fact]
    public void The_Lab_downloads_stops_resumes_and_unpacks_the_gallery_and_shows_the_news_also_with_the_server_off()
    {
        var web = LocalWebServer.Start(Path.Combine(s_built.Value, ContentBuilder.WebFolder))!;
        try
        {
            // The server must be listening before the game starts.
            UntilWebServerListens();
            Start();
            UntilTitle();
            Press(TitleRoot.transform, "StartButton");
            UntilLobbyShown();
            Press(LobbyAt("Menu"), "Lab");
            FramesUntil(() => Log.Contains("Lab panel shown"), "the Lab panel");

            Press(LabRow("News"), "Button");
            Assert.Equal("Spring tournament opens: three new arenas", LabStatus("News"));

            // The archive drips in; a press on the row's button while it runs stops it.
            Press(LabRow("Download"), "Button");
            Assert.Equal("Stop", LabRow("Download").Find("Button/Label")!.GetComponent<Text>()!.text);
            // Waits for the known total and for a filled cell among the bar's first four, so the
            // stop comes after data has arrived.
            FramesUntil(() => LabStatus("Download").Contains(" / 313 KiB", StringComparison.Ordinal) && !LabStatus("Download").StartsWith("[....", StringComparison.Ordinal),
                "the download's first KiB");
            Assert.Matches(@"^\[\|*\.*\] \d+ / 313 KiB$", LabStatus("Download"));
            Press(LabRow("Download"), "Button");
            Assert.Matches(@"^stopped at \d+ KiB; Download resumes$", LabStatus("Download"));
            Assert.Equal("Download", LabRow("Download").Find("Button/Label")!.GetComponent<Text>()!.text);
            var downloader = (HttpDownloader)LuaRoot.LuaEnv.DoString("return require('DownloadLab').downloader")[0]!;
            // Stopping only asks the thread to end. The file length read next is final only once
            // that thread has finished writing.
            Assert.True(downloader.WaitForThread(TimeSpan.FromSeconds(20)), "the stopped download did not end");
            // This length is the resume offset. With 4096 bytes on disk the row must say "resumed
            // at 4096" and the last GET must carry the range "bytes=4096-".
            var onDisk = new FileInfo(Path.Combine(DataDir, "gallery.part")).Length;
            Assert.InRange(onDisk, 1, 313 * 1024);

            Press(LabRow("Download"), "Button");
            Assert.StartsWith("resumed at " + onDisk + " ", LabStatus("Download"), StringComparison.Ordinal);
            FramesUntil(() => LabStatus("Download").StartsWith("unpacked: ", StringComparison.Ordinal), "the unpacked gallery");
            Assert.Equal("bytes=" + onDisk + "-", web.Peer.requests.Last(r => r.method == "GET").range);
            // Comparing whole files shows that the two parts were joined with no gap and no
            // overlap.
            Assert.Equal(File.ReadAllBytes(Path.Combine(s_built.Value, ContentBuilder.WebFolder, "gallery.zip")), File.ReadAllBytes(Path.Combine(DataDir, "gallery.zip")));
            var gallery = GameObject.Find("LabPanel")!.transform.Find("Gallery")!;
            Assert.Equal(400, gallery.Find("Picture")!.GetComponent<Image>()!.sprite!.texture.width);
            Assert.StartsWith("Quellar gallery", gallery.Find("Text")!.GetComponent<Text>()!.text, StringComparison.Ordinal);

            Press(LabRow("Web server"), "Button");
            Assert.Equal("", WebServerAddress.url);
            // The row clears the address at once, but the server stops a little later. Asking for
            // news before that could still get a live answer instead of the cached one.
            FramesUntil(() => !web.Peer.running, "the server off");
            Press(LabRow("News"), "Button");
            Assert.Equal("Spring tournament opens: three new arenas (cached)", LabStatus("News"));
        }
        finally
        {
            web.Dispose();
        }
    }
}
