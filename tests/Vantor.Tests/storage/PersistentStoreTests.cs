/*
 * Checks that LocalStorage writes its database where it is told and keeps committed rows when the
 * writing process dies. One test opens a bare file name under a host whose persistent folder is
 * the temporary one; the other lets a child process write rows, kills it and reopens its file.
 * Both close the store and then read the rows through TempDb, which uses a separate read-only
 * client.
 */
using System.Diagnostics;
using Platform;
using VantorLib.SQLite3;

namespace Vantor.Tests.storage;

/// <summary>
/// xUnit runs the tests of one collection one after another, so the GameHost made here does not
/// overlap with others in it.
/// </summary>
[Collection("engine")]
public class PersistentStoreTests
{
    [Fact]
    public void A_bare_name_opens_directly_inside_the_persistent_data_folder()
    {
        using var tmp = new TempDb();
        using var host = new GameHost(new HeadlessBackend(), new GameHostOptions
        {
            Paths = new ApplicationPaths { PersistentDataPath = tmp.Folder, StreamingAssetsPath = tmp.Folder, DataPath = tmp.Folder },
        });
        var store = new LocalStorage("store.db");
        Assert.True(store.setItem("k", "v"));
        store.Close();
        Assert.Equal("v", tmp.ReadRows()["k"]);
    }

    [Fact]
    public async Task Reopening_after_the_writer_is_killed_loses_nothing_committed()
    {
        using var tmp = new TempDb();
        var writer = Path.Combine(AppContext.BaseDirectory, "Vantor.StoreWriter.dll");
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(tmp.Path);
        using var child = Process.Start(start)!;
        var lastCommitted = -1;
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // Every line is parsed as the index of a committed row. A null line means the child's
            // output ended early, which fails the test.
            while (lastCommitted < 200)
            {
                var line = await child.StandardOutput.ReadLineAsync(cts.Token);
                Assert.NotNull(line);
                lastCommitted = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            // The process must be gone before the reopen, or it could still hold the file.
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(30)));
        }

        // The kill may leave a hot journal; reopening for writing rolls the unfinished write back.
        var store = new LocalStorage(tmp.Path, true);
        Assert.Equal("v" + lastCommitted, store.getItem("k" + lastCommitted));
        Assert.True(store.setItem("after", "kill"));
        store.Close();

        Assert.Equal("ok", tmp.Scalar("PRAGMA integrity_check;"));
        var rows = tmp.ReadRows();
        // The child may have committed more rows before the kill landed, so the check stops at the
        // last index read.
        for (var i = 0; i <= lastCommitted; i++)
            Assert.Equal("v" + i, rows["k" + i]);
        Assert.Equal("kill", rows["after"]);
    }
}
