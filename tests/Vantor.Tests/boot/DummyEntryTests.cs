using System.Globalization;
using Platform;
using Platform.UI;
using VantorLib;

namespace Vantor.Tests.boot;

public sealed class DummyEntryTests : BootTestBase
{
    /// <summary>
    /// Granted from the start, so that tests about the base pack get past the permission step;
    /// permission tests turn it off before Boot.
    /// </summary>
    private readonly StandInPermissions _permissions = new() { Granted = true };
    /// <summary>
    /// Raised by the builder of the "Game" scene, so it counts actual loads and would show a second
    /// one.
    /// </summary>
    private int _gameLoads;

    /// <summary>
    /// Both registrations must precede Boot, because the entry can ask for permission and load the
    /// scene in its first frame.
    /// </summary>
    public DummyEntryTests()
    {
        Permission.service = _permissions;
        SceneManager.RegisterScene("Game", () =>
        {
            _gameLoads++;
            _ = new GameObject("game marker");
        });
        SceneManager.RegisterScene("boot-test", () => { });
    }

    /// <summary>
    /// The component is added first and its references are filled in afterwards, so its work with
    /// them has to wait for the next frame. Callers therefore run at least one frame before they
    /// look at texts or loads.
    /// </summary>
    private DummyEntry Boot(string appId = "test-app")
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var entry = new GameObject("DummyEntry").AddComponent<DummyEntry>();
        entry.crashReportAppId = appId;
        entry.logo = Child(canvas, "logo").AddComponent<Image>();
        entry.infoText = Child(canvas, "infoText").AddComponent<Text>();
        var button = Child(canvas, "btn");
        button.AddComponent<Image>();
        entry.btn = button.AddComponent<Button>();
        entry.btnText = Child(button, "btnText").AddComponent<Text>();
        return entry;
    }

    /// <summary>
    /// Made with a RectTransform from the start, as the children are interface parts; the parent is
    /// set without keeping the world position.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Compares whole lines, unlike the StartsWith searches, which are for lines that carry more
    /// text after their beginning.
    /// </summary>
    private int Count(string line) => Messages.Count(m => m == line);

    [Fact]
    public void With_permission_and_the_base_pack_in_the_package_the_game_loads_before_the_first_frame()
    {
        WriteArchive(ApkPath, withBasePack: true);
        var entry = Boot();
        Host.RunFrame();
        Assert.Equal(1, _gameLoads);
        Assert.False(entry.IsAlive);
        var checkedAt = Messages.FindIndex(m => m.StartsWith("DUMMY CHECKED!", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, and -1 would pass the comparison below, so
        // presence is checked first.
        Assert.True(checkedAt >= 0);
        Assert.True(checkedAt < Messages.IndexOf("DUMMY UPDATE"), "requested before the first frame's update");
        Assert.Equal(1, Messages.Count(m => m.StartsWith("DUMMY CHECKED!", StringComparison.Ordinal)));
        Assert.Contains("APK DUMMY FILE FINDED:", Messages);
        Assert.Contains("Permission Success!", Messages);
        // Places the permission result after the entry's own start line, which fixes the order of
        // the two steps.
        Assert.True(Messages.IndexOf("Permission Success!") > Messages.FindIndex(m => m.StartsWith("DummyEntry!", StringComparison.Ordinal)));
        Assert.True(CrashReporter.started);
        Assert.Equal("test-app", CrashReporter.appId);
        Assert.False(CrashReporter.debugMode);
        Assert.True(CrashReporter.exceptionHandlerOn);
        // A permission already held must not bring up the system dialog.
        Assert.Equal(0, _permissions.Requests);
    }

    /// <summary>
    /// Three frames pass with one request, so the entry asks once and then just watches the
    /// permission. When it turns up, the next frame loads the game without a further request.
    /// </summary>
    [Fact]
    public void A_missing_permission_is_asked_for_once_and_granting_it_loads_the_game_without_a_click()
    {
        WriteArchive(ApkPath, withBasePack: true);
        _permissions.Granted = false;
        var entry = Boot();
        Frames(3);
        Assert.Equal(1, _permissions.Requests);
        Assert.Equal(0, _gameLoads);
        Assert.True(entry.infoText!.gameObject.activeSelf);
        Assert.Equal("Storage permission is required for upgrade.", entry.infoText.text);
        Assert.Equal("grant storage permission", entry.btnText!.text);
        Assert.Equal(0.3f, entry.logo!.color.a, 4);
        Assert.Contains("Permission Failed: Storage Write", Messages);

        _permissions.Granted = true; // the player answered the system dialog
        Host.RunFrame();
        Assert.Equal(1, _gameLoads);
        Assert.Equal(1, _permissions.Requests);
    }

    /// <summary>
    /// The first request comes from the entry itself, the second from the click, and idle frames
    /// add none.
    /// </summary>
    [Fact]
    public void A_click_on_the_permission_button_asks_again_once()
    {
        WriteArchive(ApkPath, withBasePack: true);
        _permissions.Granted = false;
        var entry = Boot();
        Frames(5);
        entry.btn!.onClick.Invoke();
        Assert.Equal(2, _permissions.Requests);
        Frames(3);
        Assert.Equal(2, _permissions.Requests);
        // From here a request grants the permission at once, so the third click is enough for the
        // next frame to load the game.
        _permissions.GrantOnRequest = true;
        entry.btn.onClick.Invoke();
        Host.RunFrame();
        Assert.Equal(1, _gameLoads);
    }

    /// <summary>
    /// Opening the package costs time, so a failed check is not repeated while the prompt waits.
    /// The click starts the fetch, and from then on each frame looks again for the delivered file.
    /// </summary>
    [Fact]
    public void A_missing_base_pack_is_checked_again_only_after_the_fetch_button_then_every_frame()
    {
        WriteArchive(ApkPath, withBasePack: false);
        var obbFile = Path.Combine(Root, "main.obb");
        var store = new StandInDownloader { Folder = Root };
        ExpansionFiles.downloader = store;
        var entry = Boot();
        Frames(4);
        Assert.Equal(1, Count("APK DUMMY FILE FAILED:"));
        Assert.Equal(1, Count("No OBB:"));
        Assert.Equal("Expansion files is missing.", entry.infoText!.text);
        Assert.Equal("fetch expansion files", entry.btnText!.text);
        Assert.True(entry.btn!.gameObject.activeSelf);

        entry.btn.onClick.Invoke();
        Assert.Equal(1, store.Fetches);
        Frames(3);
        // One failure from the start plus one for each of the three frames after the click.
        Assert.Equal(4, Count("APK DUMMY FILE FAILED:"));
        Assert.Equal(0, _gameLoads);

        // The store delivers the expansion file.
        WriteArchive(obbFile, withBasePack: true);
        // Set after the archive has been written, so the next frame's check finds a complete file.
        store.MainFile = obbFile;
        Host.RunFrame();
        Assert.Contains("OBB DUMMY FILE FINDED:", Messages);
        Assert.Equal(1, _gameLoads);
    }

    /// <summary>
    /// The same null folder as in the overlay tests, but here the button offers the permission
    /// instead of a fetch, since a fetch would have nowhere to write.
    /// </summary>
    [Fact]
    public void Without_external_storage_the_prompt_asks_for_the_permission()
    {
        WriteArchive(ApkPath, withBasePack: false);
        ExpansionFiles.downloader = new StandInDownloader { Folder = null };
        var entry = Boot();
        Frames(2);
        Assert.Equal("External storage is not available!", entry.infoText!.text);
        Assert.Equal("grant storage permission", entry.btnText!.text);
        Assert.Equal(0, _gameLoads);
    }

    /// <summary>
    /// The package lacks the pack, yet the game loads: without a usable downloader there is no way
    /// to fetch it, and the entry lets the player through. The message about the downloader is
    /// logged when there is none, not when it is unavailable.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_downloader_or_one_that_is_not_available_counts_the_base_pack_as_present(bool withDownloader)
    {
        WriteArchive(ApkPath, withBasePack: false);
        if (withDownloader)
            ExpansionFiles.downloader = new StandInDownloader { available = false, Folder = Root };
        Boot();
        Host.RunFrame();
        Assert.Equal(1, _gameLoads);
        Assert.Equal(!withDownloader, Messages.Contains("Cannot Init obbDownloader"));
    }

    /// <summary>
    /// The unreadable archive is handled inside the check: it ends in the normal prompt, and no
    /// exception reaches the log.
    /// </summary>
    [Fact]
    public void A_package_that_is_not_an_archive_counts_as_lacking_the_base_pack()
    {
        File.WriteAllText(ApkPath, "not a zip");
        ExpansionFiles.downloader = new StandInDownloader { Folder = Root };
        var entry = Boot();
        Frames(2);
        Assert.Contains("APK DUMMY FILE FAILED:", Messages);
        Assert.Equal("Expansion files is missing.", entry.infoText!.text);
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);
    }

    /// <summary>
    /// zh-CN has its own texts while zh-TW falls back to English like fr-FR, so the choice cannot
    /// rest on the "zh" part alone.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", "추가 다운로드 파일이 있습니다. 다시 다운로드 받아야 합니다.", "추가 다운로드 파일 받기")]
    [InlineData("zh-CN", "扩展文件丢失，需要重新获取。", "获取扩展文件")]
    [InlineData("zh-TW", "Expansion files is missing.", "fetch expansion files")]
    [InlineData("fr-FR", "Expansion files is missing.", "fetch expansion files")]
    public void Texts_follow_the_system_language(string culture, string info, string button)
    {
        // The culture belongs to the thread, which goes on to run other tests, so it is put back
        // even when an assertion fails.
        var previous = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            WriteArchive(ApkPath, withBasePack: false);
            ExpansionFiles.downloader = new StandInDownloader { Folder = Root };
            var entry = Boot();
            Frames(2);
            Assert.Equal(info, entry.infoText!.text);
            Assert.Equal(button, entry.btnText!.text);
        }
        finally
        {
            CultureInfo.CurrentUICulture = previous;
        }
    }

    /// <summary>
    /// The failure must not stop the rest of the start, or the prompt would stay without texts. One
    /// exception in three frames also shows that the start is not tried again each frame.
    /// </summary>
    [Fact]
    public void A_failing_crash_report_start_is_logged_and_the_prompt_still_has_its_texts()
    {
        WriteArchive(ApkPath, withBasePack: true);
        _permissions.Granted = false;
        var entry = Boot(appId: string.Empty);
        Frames(3);
        Assert.Contains(Logs, l => l.Type == LogType.Exception);
        Assert.Equal("Storage permission is required for upgrade.", entry.infoText!.text);
        Assert.Equal(1, Logs.Count(l => l.Type == LogType.Exception));
    }
}
