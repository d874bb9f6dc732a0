/*
 * Checks DownloadObb, which looks for the base pack in the package or the main expansion file and
 * otherwise draws a tip, with a fetch button where fetching is possible. A test writes the
 * archives and sets ExpansionFiles.downloader first, then adds the component, which does its check
 * at once. Running frames afterwards shows what it draws and whether it removes itself.
 */
using Platform;
using VantorLib;

namespace Vantor.Tests.boot;

public sealed class DownloadObbTests : BootTestBase
{
    /// <summary>
    /// The check runs inside AddComponent, so the archive and the downloader must be in place
    /// before this call; messages and needsDownload can be read straight after it.
    /// </summary>
    private DownloadObb Add() => new GameObject("obb").AddComponent<DownloadObb>();

    [Fact]
    public void With_the_base_pack_in_the_package_it_removes_itself_at_its_first_draw()
    {
        WriteArchive(ApkPath, withBasePack: true);
        ExpansionFiles.downloader = new StandInDownloader();
        var obb = Add();
        Assert.Contains("APK DUMMY FILE FINDED:", Messages);
        var quads = Backend.QuadsDrawn;
        Host.RunFrame();
        Assert.True(Backend.QuadsDrawn > quads, "the empty box of the first draw still shows");
        Host.RunFrame();
        Assert.False(obb.IsAlive);
        // Counted anew once the component is gone, so that the two frames below prove nothing more
        // is drawn.
        quads = Backend.QuadsDrawn;
        Frames(2);
        Assert.Equal(quads, Backend.QuadsDrawn);
    }

    /// <summary>
    /// In both rows the package lacks the pack, yet the component removes itself as if nothing were
    /// missing. The Android message belongs to the second row, where a downloader exists but
    /// reports itself unavailable.
    /// </summary>
    [Theory]
    [InlineData(false, true, "")]
    [InlineData(true, false, "No OBB:")]
    public void Without_a_downloader_or_one_that_is_not_available_nothing_is_asked(bool withDownloader, bool available, string line)
    {
        WriteArchive(ApkPath, withBasePack: false);
        if (withDownloader)
            ExpansionFiles.downloader = new StandInDownloader { available = available, Folder = Root };
        var obb = Add();
        Frames(2);
        Assert.False(obb.IsAlive);
        Assert.False(obb.needsDownload);
        Assert.Contains("APK DUMMY FILE FAILED:", Messages);
        if (line.Length > 0)
            Assert.Contains(line, Messages);
        Assert.Equal(withDownloader && !available, Messages.Any(m => m.Contains("only available on Android", StringComparison.Ordinal)));
    }

    [Fact]
    public void Missing_expansion_files_show_the_tip_and_a_fetch_button_that_fetches_once()
    {
        WriteArchive(ApkPath, withBasePack: false);
        var store = new StandInDownloader { Folder = Root };
        ExpansionFiles.downloader = store;
        var obb = Add();
        Assert.True(obb.needsDownload);
        Assert.Equal("Expansion files is missing.", obb.ErrorMessage);
        Host.RunFrame();
        Assert.Equal(["Expansion files is missing.", "fetch expansion files"], Backend.LastTexts);

        // The button spans 0.15 to 0.85 of the width, from 0.4 of the height, 0.2 of the width high.
        ClickAt(0.5f * Screen.width, 0.4f * Screen.height + 0.1f * Screen.width);
        // ClickAt runs two frames, press and release, so a button that reacted to both would count
        // 2 here.
        Assert.Equal(1, store.Fetches);
        Assert.False(obb.needsDownload);
        Host.RunFrame();
        Assert.Equal(["please restart game."], Backend.LastTexts);
        // After a fetch the component stays and keeps its text on screen, unlike the cases where
        // the pack was found.
        Assert.True(obb.IsAlive);
    }

    /// <summary>
    /// A null folder from the downloader means there is nowhere to put a file, so the error text
    /// stands alone and needsDownload stays false.
    /// </summary>
    [Fact]
    public void Without_external_storage_it_says_so_without_a_button()
    {
        WriteArchive(ApkPath, withBasePack: false);
        ExpansionFiles.downloader = new StandInDownloader { Folder = null };
        var obb = Add();
        Host.RunFrame();
        Assert.False(obb.needsDownload);
        Assert.Equal(["External storage is not available!"], Backend.LastTexts);
    }

    /// <summary>
    /// The package is looked at first and fails; the pack is then found in the file the downloader
    /// names as MainFile.
    /// </summary>
    [Fact]
    public void A_main_expansion_file_holding_the_base_pack_is_enough()
    {
        var obbFile = Path.Combine(Root, "main.obb");
        WriteArchive(ApkPath, withBasePack: false);
        WriteArchive(obbFile, withBasePack: true);
        ExpansionFiles.downloader = new StandInDownloader { Folder = Root, MainFile = obbFile };
        var obb = Add();
        Assert.Contains("OBB DUMMY FILE FINDED:", Messages);
        Frames(2);
        Assert.False(obb.IsAlive);
    }
}
