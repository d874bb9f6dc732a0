/*
 * Runs Lua scripts against the download, unzip and HTTP client classes, with a local HttpPeer
 * serving files from a folder under the test root. The constructor fills that folder, starts the
 * server and sets the Lua globals base and data, which the scripts need for their paths. Work that
 * outlasts a script is followed by running frames until a Lua condition holds.
 */
using System.IO.Compression;
using morvel.peer;
using Platform;
using Vantor.Tests.lua;
using VantorLib;

namespace Vantor.Tests.boot;

/// <summary>Scripts download, unpack and fetch through the binding layer, as the sample game's Lab rows do.</summary>
public sealed class ScriptDownloadTests : LuaBindingTestBase
{
    private readonly HttpPeer _server;

    public ScriptDownloadTests()
        : base(withDriver: false)
    {
        Lua.RegisterAssembly(typeof(morvel.codec.JSON).Assembly);
        new GameObject("ThreadHelper").AddComponent<ThreadHelper>();
        var www = Directory.CreateDirectory(Path.Combine(Root, "www")).FullName;
        // The archive must be closed before it is served, since its central directory is written
        // on disposal.
        using (var archive = ZipFile.Open(Path.Combine(www, "gallery.zip"), ZipArchiveMode.Create))
        {
            archive.CreateEntry("pics/");
            using (var s = archive.CreateEntry("pics/a.png").Open())
                s.Write(new byte[3000]);
            using (var s = archive.CreateEntry("readme.txt").Open())
                s.Write("hello"u8);
        }
        File.WriteAllText(Path.Combine(www, "news.json"), "{\"headline\":\"Spring tournament opens\"}");
        _server = new HttpPeer(www);
        _server.start();
        // Backslashes would start escape sequences in a Lua string literal, so the path gets
        // forward slashes.
        Lua.DoString("base = '" + _server.baseUrl + "' data = '" + DataDir.Replace("\\", "/") + "'", "setup");
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Only the boolean true ends the wait. A string or number, though true in Lua, doesn't count,
    /// hence conditions such as "unpacked ~= nil".
    /// </summary>
    private void FramesUntil(string condition) => TestHost.FramesUntil(() => Eval(condition) is true, condition);

    [Fact]
    public void AScript_DownloadsAndUnpacksAnArchive()
    {
        Run("""
            downloader = HttpDownloader()
            downloader:Download(base .. '/gallery.zip', 'gallery.part', 'gallery.zip')
            """);
        FramesUntil("downloader.isDone");
        Assert.Equal(100.0, Convert.ToDouble(Eval("downloader.progress")));
        Assert.Equal(new FileInfo(Path.Combine(DataDir, "gallery.zip")).Length, Convert.ToInt64(Eval("downloader.totalSize")));

        Run("""
            fractions = {}
            VantorLib.ZipHelper.UnzipFile(data .. '/gallery.zip', data .. '/gallery',
                function(path, fraction) fractions[#fractions + 1] = string.format('%.2f', fraction) end,
                function(path) unpacked = path end,
                function(path) failed = path end)
            """);
        // Waits for either ending, so a failure shows up in the next check and not as a timeout.
        FramesUntil("unpacked ~= nil or failed ~= nil");
        Assert.Equal(Path.Combine(DataDir, "gallery.zip").Replace("\\", "/"), Eval("unpacked"));
        // Three entries, the folder included, report 1/3 and 2/3; the last is announced by the
        // completion callback instead.
        Assert.Equal("0.33,0.67", Eval("table.concat(fractions, ',')"));
        Assert.Equal("hello", File.ReadAllText(Path.Combine(DataDir, "gallery", "readme.txt")));
    }

    [Fact]
    public void AScript_ReadsTheNewsAndKeepsItWhenTheServerIsGone()
    {
        Run("""
            function news()
                local decoder = morvel.codec.JSONDecoder()
                morvel.util.HttpClient(base .. '/news.json', 2000, 65536, data, true):transfer(morvel.codec.CharSink(decoder))
                return decoder:get():get('headline'):ToString()
            end
            """);
        Directory.CreateDirectory(DataDir);
        Assert.Equal("Spring tournament opens", Eval("news()"));

        _server.stop();
        // With the server stopped, the answer can only come from the copy that the first call left
        // in the data folder.
        Assert.Equal("Spring tournament opens", Eval("news()"));
        // The same request with nil in place of the cache folder has nothing to fall back on and
        // must raise an error, which pcall turns into values to check.
        Run("""
            ok, err = pcall(function()
                morvel.util.HttpClient(base .. '/news.json', 2000, 65536, nil, true):transfer(morvel.codec.CharSink(morvel.codec.JSONDecoder()))
            end)
            """);
        Assert.Equal(false, Eval("ok"));
        Assert.Contains("HttpClient cache missing. responseCode = GatewayTimeout", Eval("tostring(err)") as string);
    }
}
