/*
 * Drives the start-up from the boot scene through the title screen to the lobby on a headless
 * backend, and checks the screen texts, the log and the saved files. A test calls Start and then
 * advances the game with UntilTitle, FramesUntil or Frames. xUnit makes a new instance for each
 * test, so the folder, log capture and host belong to one test, while the built content is shared.
 * Several Start calls in one test keep the same data folder, which is how saved visits and hot-fix
 * packs carry over. Tests with a server call EndNetwork in a finally block, before Dispose ends
 * the run.
 */
using System.IO.Compression;
using morvel.peer;
using Platform;
using Platform.UI;
using Quellar.Content;
using Quellar.Testing;
using Scripting;
using VantorLib;
using VantorLib.KPF;
using VantorLib.Net;

namespace Quellar.Tests;

/// <summary>The real start-up chain over the sample content, on the headless backend.</summary>
// The engine world, the Lua state and the engine log are process-wide, as for the content builder's tests.
[Collection("content-build")]
public sealed partial class StartupChainTests : IDisposable
{
    /// <summary>
    /// Built on first use and then shared by the tests, which only read it. Lazy also keeps an
    /// exception from the build, so one failed build fails each test that asks for the content.
    /// </summary>
    private static readonly Lazy<string> s_built = new(BuildContent);
    /// <summary>
    /// The order counts, as tests compare it with the root's children one by one. "DebugLogger" has
    /// to stay last because one test cuts it off with [..^1].
    /// </summary>
    private static readonly string[] s_rootChildren = ["AssetRoot", "sndRoot", "LuaRoot", "ThreadHelper", "TimeTikcer", "SDKRoot", "DebugLogger"];

    private readonly TestFolder _folder = new("quellar-chain-tests");
    private readonly LogCapture _logs = new();
    private readonly string _dir;
    private GameHost? _host;

    public StartupChainTests() => _dir = _folder.Path;

    private string DataDir => Path.Combine(_dir, "data");

    private static string BuildContent()
    {
        var root = ContentCommand.FindCheckout() ?? throw new InvalidOperationException("no checkout with content/");
        // A new name for each process keeps its output apart from that of other runs.
        var output = Path.Combine(Path.GetTempPath(), "quellar-chain-content", Guid.NewGuid().ToString("N"));
        new ContentBuilder(Path.Combine(root, ContentCommand.ContentFolder), output, TextWriter.Null).Build();
        return output;
    }

    private List<string> Log => _logs.Messages;

    /// <summary>Starts a run as the program does: the boot scene first, over the built package (or another).</summary>
    private GameHost Start(string? package = null)
    {
        // Does nothing on the first call. On a later call it ends the previous run, but leaves the
        // data folder as it is.
        EndRun();
        _title = null;
        // Cleared after the old run has ended, so that its last lines go too. A "Title screen
        // shown" left over from it would end the next UntilTitle before a single frame had run.
        _logs.Clear();
        var built = s_built.Value;
        // Each frame counts as 1/30 s of game time however long it really takes, so 30 frames are
        // one second.
        _host = GameStart.Open(new HeadlessBackend(1.0 / 30.0), new GameHostOptions
        {
            Paths = new ApplicationPaths
            {
                DataPath = package ?? Path.Combine(built, ContentBuilder.PackageName),
                StreamingAssetsPath = Path.Combine(built, ContentBuilder.StreamingFolder),
                PersistentDataPath = DataDir,
            },
        }, viewPackages: false);
        return _host;
    }

    /// <summary>
    /// Start must have been called, as the wait runs the host's frames. A wait that fails reports
    /// the log without its "DUMMY UPDATE" lines, which would bury the useful ones.
    /// </summary>
    private void FramesUntil(Func<bool> done, string what) =>
        FrameWait.Until(_host!.RunFrame, done, what, () => string.Join(" | ", Log.Where(l => l != "DUMMY UPDATE")));

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            _host!.RunFrame();
    }

    private void UntilTitle() => FramesUntil(() => Log.Contains("Title screen shown"), "the title screen");

    private GameObject? _title;

    // Kept once found: the lobby hides the title screen, and finding by name sees active objects only.
    private GameObject TitleRoot => _title is { } t && t.IsAlive ? t : _title = GameObject.Find("TitleScreen")!;

    private Text TextAt(string path) => TitleRoot.transform.Find(path)!.GetComponent<Text>()!;

    /// <summary>
    /// Calls the click handlers directly, with no pointer and no frame in between. It therefore
    /// does not show that a player could reach the button.
    /// </summary>
    private static void Press(Transform root, string path) => root.Find(path)!.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>
    /// Gives the first line that starts with the prefix, or -1 if there is none.
    /// </summary>
    private int IndexOf(string prefix) => Log.FindIndex(l => l.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void Destroying_the_title_screen_while_the_log_view_listens_lets_the_frames_go_on()
    {
        // The whole run on a thread of its own under a time limit: a log delivery that feeds itself never ends.
        Exception? failure = null;
        // An exception that left this thread would end the whole test process. It is caught, kept
        // in failure and thrown again on the test's own thread.
        var run = new Thread(() =>
        {
            try
            {
                Start();
                UntilTitle();
                EngineObject.Destroy(GameObject.Find("TitleScreen")!);
                Frames(1);
                Platform.Debug.Log("after the title screen");
                Frames(30);

                var log = Log;
                Assert.Single(log, l => l == "after the title screen");
                // The log view's listener fails on its destroyed text, once per delivered line at most.
                Assert.True(log.Count < 1000, log.Count + " log lines");
                Assert.Null(GameObject.Find("TitleScreen"));
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                // The clean-up runs on the thread that ran the frames. EndRun sets the host to
                // null, so the later Dispose finds no run to end.
                EndNetwork();
                EndRun();
            }
        })
        { IsBackground = true };
        run.Start();

        // failure may be read only after Join has returned true, when the thread is done. If the
        // time runs out, the test fails here, and the background thread cannot keep the process
        // alive.
        Assert.True(run.Join(TimeSpan.FromSeconds(60)), "the frames stopped going on");
        if (failure is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    [Fact]
    public void The_chain_runs_from_the_boot_scene_to_the_title_screen_in_order()
    {
        Start();
        UntilTitle();
        var order = new[] { "DummyEntry!", "APK DUMMY FILE FINDED:", "DUMMY CHECKED!", "ScriptEntry", "Main: ", "Title screen shown" }.Select(IndexOf).ToList();
        // Presence is checked before order. A missing "DummyEntry!" would give -1, which sorts
        // first and would pass the next check.
        Assert.All(order, i => Assert.True(i >= 0, string.Join(" | ", Log)));
        Assert.Equal(order.Order(), order);

        var root = GameObject.Find("GameRoot")!;
        Assert.Equal(s_rootChildren, Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).gameObject.name));
        // The root lies in the scene that survives scene changes, so it is still there after
        // "boot" has given way to "Game".
        Assert.Equal("DontDestroyOnLoad", root.scene.name);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("DummyEntry"));
        Assert.Matches(@"^\d+\.\d{4} KB$", (string)LuaRoot.LuaEnv.DoString("return getVmMem()")[0]!);
        Assert.Equal("Quellar", TextAt("Title").text);
        Assert.Equal("Start", TextAt("StartButton/Label").text);
    }

    [Fact]
    public void The_title_screen_counts_clicks_with_a_sound_seconds_on_the_ticker_and_shows_the_log()
    {
        Start();
        UntilTitle();
        var button = TitleRoot.transform.Find("StartButton")!;
        Assert.NotNull(button.GetComponent<LuaBehaviourProxy>());
        var owner = button.GetComponent<LuaBehaviourProxy>()!.self!;
        // The Lua object behind the button must hold this very engine object, not just an equal
        // one.
        Assert.Same(button.gameObject, owner.Get<GameObject>("go"));

        // A press opens the lobby over the title screen (a second one meanwhile opens no second lobby);
        // its Back button brings the title back.
        Press(TitleRoot.transform, "StartButton");
        Press(TitleRoot.transform, "StartButton");
        Assert.Equal("Clicks: 2", TextAt("Clicks").text);
        UntilLobbyShown();
        Frames(5);
        Assert.Equal(1, Log.Count(l => l == "Lobby built"));
        Assert.False(TitleRoot.activeSelf);
        Press(GameObject.Find("Lobby")!.transform, "Menu/Back");
        FramesUntil(() => TitleRoot.activeSelf, "the title screen again");
        var sound = SoundManager.Instance!;
        Assert.Equal(2, sound.PoolCount);
        // The extension is dropped, so the clip may be named "click" or "click.wav".
        Assert.Equal("click", sound.PoolSource(0).clip!.name.Replace(".wav", string.Empty, StringComparison.Ordinal));

        var seconds = TextAt("Seconds").text;
        // 70 frames are about 2.3 s, enough for the shown number of seconds to change at least
        // once.
        Frames(70);
        Assert.NotEqual(seconds, TextAt("Seconds").text);
        Assert.Matches(@"^Running for \d+ s$", TextAt("Seconds").text);

        Assert.StartsWith("Log: ", TextAt("LogLine").text);
        Assert.Contains(DebugLogger.Instance!.logList, e => e.msg == "start pressed 2");
        Press(TitleRoot.transform, "LogButton");
        Assert.True(TitleRoot.transform.Find("LogPanel")!.gameObject.activeSelf);
        // The panel fills its lines only after it has been opened, so it gets two frames before
        // its text is read.
        Frames(2);
        Assert.Contains("start pressed 2", TextAt("LogPanel/Lines").text);
    }

    /// <summary>
    /// Both cases share the login and differ in how the server ends it: a kick brings a code that
    /// the title screen shows, a plain close has none.
    /// </summary>
    [Theory]
    [InlineData(true, "Server: kicked, code 3009")]
    [InlineData(false, "Server: connection closed")]
    public void The_title_screen_logs_in_to_the_game_server_shows_its_reply_and_then_the_end(bool kick, string end)
    {
        using var peer = new GameServerPeer(PeerOptions.Echo());
        // Set before Start, because the title screen logs in by itself, without a press.
        GameServerAddress.Set(peer.EndPoint);
        try
        {
            Start();
            UntilTitle();
            Assert.NotNull(VantorLib.Net.MorvelEngine.Instance);
            FramesUntil(() => TextAt("Server").text == "Server says: hello from Quellar", "the server's reply on the title screen");
            var session = peer.sessions.Single();
            Assert.Equal(("guest", 100), (session.login!.username, session.scriptProvider));

            if (kick)
                session.kick(3009);
            else
                session.close();
            FramesUntil(() => TextAt("Server").text == end, "the end on the title screen");
        }
        finally
        {
            EndNetwork();
        }
    }

    // The session comes up on the title screen; the server panel is made with the lobby and catches up.
    private Transform LobbyAfterLogin()
    {
        // The caller must have a server running, or the wait for the login cannot end well.
        Start();
        // Start opens the host with viewPackages false, so the packages are registered here,
        // before the first frame and thus before the login that brings the views.
        Program.RegisterViewPackages();
        UntilTitle();
        FramesUntil(() => Log.Contains("server line: Server says: hello from Quellar"), "the login");
        Press(TitleRoot.transform, "StartButton");
        UntilLobbyShown();
        return GameObject.Find("Lobby")!.transform;
    }

    [Fact]
    public void The_server_panel_follows_the_player_view_and_a_claim_adds_gold()
    {
        using var peer = LocalGameServer.Start(null)!;
        try
        {
            var lobby = LobbyAfterLogin();
            // Throws while the panel's template is not loaded. The first wait therefore checks
            // Find for null before it calls this.
            Text Panel(string path) => lobby.Find("Header/ServerPanel/" + path)!.GetComponent<Text>()!;
            // The panel's template loads after the lobby's.
            FramesUntil(() => lobby.Find("Header/ServerPanel/Gold") is not null && Panel("Gold").text == "Gold: 100", "the player's gold on the panel");
            Assert.Equal("Name: guest", Panel("Name").text);
            Assert.Equal("Claim 10 gold", Panel("ClaimButton/Label").text);

            // Out of range: logged by the server and ignored, so only the second claim counts.
            Quellar.Views.Player.getInstance()!.Claim(1001);
            Press(lobby, "Header/ServerPanel/ClaimButton");
            FramesUntil(() => Panel("Gold").text == "Gold: 110", "the claimed gold on the panel");
            Assert.Contains("view Player.gold = 110", Log);

            var session = peer.sessions.Single();
            // The server records a refused claim too. The first control taken is the one for 1001
            // and is dropped; the second is the button's.
            Assert.True(session.controls.TryTake(out _, TimeSpan.FromSeconds(5)));
            Assert.True(session.controls.TryTake(out var claim, TimeSpan.FromSeconds(5)));
            var payload = new morvel.codec.OctetsStream();
            claim.marshal(payload);
            // Near the end, "0A" is 10 in hex, the amount on the claim button.
            Assert.Equal("000000C8" + "0000000000000000" + "0000" + "00000000" + "00" + "040000000A" + "00", Convert.ToHexString(payload.getBytes()));
        }
        finally
        {
            EndNetwork();
        }
    }

    [Fact]
    public void The_server_panel_follows_the_lobbys_dynamic_view_on_the_servers_clock_and_a_cheer_adds_one()
    {
        // The server's clock stands still until Advance is called, so online 3 and round 1 cannot
        // change while they are being checked.
        var clock = new Morvel.Tests.util.FakeTimeProvider();
        using var peer = LocalGameServer.Start(null, clock)!;
        try
        {
            var lobby = LobbyAfterLogin();
            Text Panel(string path) => lobby.Find("Header/ServerPanel/" + path)!.GetComponent<Text>()!;
            FramesUntil(() => lobby.Find("Header/ServerPanel/Online") is not null && Panel("Online").text == "Online: 3", "the players online on the panel");
            Assert.Equal("Arena: Dune, round 1", Panel("Arena").text);
            Assert.Equal("Cheers: 0", Panel("Cheers").text);
            Assert.Contains("view lobby.Status.online = 3", Log);

            // The server's tick runs on its clock: three seconds on, players come and the arena moves on a round.
            clock.Advance(TimeSpan.FromSeconds(3));
            FramesUntil(() => Panel("Arena").text == "Arena: Dune, round 2", "the next round on the panel");
            Assert.Equal("Online: 4", Panel("Online").text);
            Assert.Contains("view lobby.Status.online = 4", Log);

            // Too many cheers at once: logged by the server and ignored, so only the click counts.
            var status = morvel.endpoint.variant.VariantManager.getInstance(morvel.endpoint.Endpoint.getDefaultEndpointManager(), LobbyService.PROVIDER_ID)!
                .getSessionOrGlobalView("lobby.Status")!;
            // The control is sent straight through the view, to give it a number of times that the
            // button does not send.
            var tooMany = morvel.endpoint.variant.Variant.createStruct();
            tooMany.setValue("times", morvel.endpoint.variant.Variant.create(101));
            status.sendControl("cheer", tooMany);
            Press(lobby, "Header/ServerPanel/CheerButton");
            // Had the 101 been counted, the label would have gone from 0 to 101 and then 102, and
            // would never read 1.
            FramesUntil(() => Panel("Cheers").text == "Cheers: 1", "the cheer on the panel");

            var session = peer.sessions.Single();
            // Controls for other providers arrive in the same queue, so they are filtered out. The
            // loop ends with two cheers, or when nothing arrives for five seconds. Index 0 is then
            // the refused cheer and index 1 the click.
            var cheers = new List<morvel.endpoint.providerendpoint.SendControlToServer>();
            while (cheers.Count < 2 && session.controls.TryTake(out var c, TimeSpan.FromSeconds(5)))
            {
                if (c.providerid == LobbyService.PROVIDER_ID)
                    cheers.Add(c);
            }
            var payload = new morvel.codec.OctetsStream();
            cheers[1].marshal(payload);
            Assert.Equal("0000012C" + "0000000000000000" + "0000" + "00000000" + "04" + "0400000001" + "00", Convert.ToHexString(payload.getBytes()));
        }
        finally
        {
            EndNetwork();
        }
    }

    [Fact]
    public void Without_a_server_the_title_screen_says_it_is_off_line()
    {
        Start();
        UntilTitle();

        Assert.Equal("Server: off line", TextAt("Server").text);
        // This test sets no server address, and without one no network object may be made.
        Assert.Null(GameObject.Find("Network"));
    }

    // The network engine is process-wide: closed here while this thread drains what its sessions hand the main thread.
    private void EndNetwork()
    {
        // Destroyed at once rather than at the end of a frame, as no frame needs to follow. A run
        // that never made the object skips this and still closes the engine.
        if (GameObject.Find("Network") is { } network)
            EngineObject.DestroyImmediate(network);
        NetworkEngineClose.WhileDraining();
    }

    [Fact]
    public void With_DisableDebugLogger_set_the_root_has_no_in_game_log_and_the_game_still_runs()
    {
        Start();
        // Must come before the frames of UntilTitle, in which the root and its children are built.
        PlayerPrefs.SetInt("DisableDebugLogger", 1);
        UntilTitle();
        var root = GameObject.Find("GameRoot")!;
        Assert.Equal(s_rootChildren[..^1], Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).gameObject.name));
        Assert.Equal(string.Empty, TextAt("LogLine").text);
    }

    [Fact]
    public void A_package_without_the_base_pack_and_a_store_downloader_prompt_for_the_expansion_files()
    {
        Directory.CreateDirectory(_dir);
        var package = Path.Combine(_dir, "empty.apk");
        // A valid package that holds nothing but a text file, so the search for the base pack
        // finds nothing in it.
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
            zip.CreateEntry("assets/readme.txt");
        Start(package);
        var store = new StoreStandIn { Folder = _dir };
        // Set before the first frame, so the boot scene finds a store when it looks for the
        // expansion files. MainFile is still null, meaning that none has arrived.
        ExpansionFiles.downloader = store;
        Frames(5);
        var info = GameObject.Find("Canvas")!.transform.Find("infoText")!;
        var btn = GameObject.Find("Canvas")!.transform.Find("btn")!;
        Assert.True(info.gameObject.activeSelf);
        Assert.True(btn.gameObject.activeSelf);
        Assert.Equal("Expansion files is missing.", info.GetComponent<Text>()!.text);
        Assert.Equal("fetch expansion files", btn.Find("btnText")!.GetComponent<Text>()!.text);
        // The game has to wait at the prompt and not go on to the next scene.
        Assert.Equal("boot", SceneManager.GetActiveScene().name);

        // A click on the button, through the pointer: it sits 200 px below the screen's centre.
        var input = ((HeadlessBackend)_host!.Backend).NextInput;
        input.PointerPresent = true;
        // The y axis points up, so below the centre means minus 200.
        input.PointerPosition = new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f - 200f);
        input.Buttons[0] = true;
        // Press and release need a frame each. With both set before one frame, the button would
        // never be seen as held and no click would come.
        _host.RunFrame();
        input.Buttons[0] = false;
        _host.RunFrame();
        Assert.Equal(1, store.Fetches);

        // The expansion file arrives: the next frames find it and the game starts.
        store.MainFile = Path.Combine(s_built.Value, ContentBuilder.PackageName);
        FramesUntil(() => SceneManager.GetActiveScene().name == "Game", "the scene Game");
        Assert.Contains("OBB DUMMY FILE FINDED:", Log);
        // The base pack lies only in the expansion file: it is mounted from there and "Main" runs.
        UntilTitle();
        Assert.Equal("Quellar", TextAt("Title").text);
    }

    [Fact]
    public void A_flat_hot_fix_pack_replaces_one_script_at_the_next_start()
    {
        Start();
        UntilTitle();
        Assert.Equal("A host for scripted battles", TextAt("Subtitle").text);

        // If the line in Title.lua changes, Replace finds nothing to replace and the check for
        // "patched" fails. The text searched for has to follow the script.
        WriteHotFix(("Title.lua", File.ReadAllText(ContentFile("lua/Title.lua"))
            .Replace("text(root, \"Subtitle\").text = Lang.Get(\"subtitle\")", "text(root, \"Subtitle\").text = \"patched\"", StringComparison.Ordinal)));
        Start();
        UntilTitle();
        Assert.Contains("updateNew.kpf found!", Log);
        Assert.Equal("patched", TextAt("Subtitle").text);
        Assert.Equal("Quellar", TextAt("Title").text);
        // WriteHotFix writes only updateNew.kpf, so update.kpf must have been made by the start
        // that took the pack in.
        Assert.True(File.Exists(Path.Combine(DataDir, "update.kpf")));
    }

    [Fact]
    public void The_title_screen_shows_the_last_visit_and_counts_it_up_at_every_start()
    {
        Start();
        UntilTitle();
        Assert.Equal("Last visit: none", TextAt("LastVisit").text);
        Assert.Contains("Last visit: none", Log);

        // The screen shows the record of the start before and then writes its own. The first start
        // shows none and saves 1, the second shows 1 and saves 2, the third shows 2 and saves 3.
        Start();
        UntilTitle();
        Assert.Equal("Last visit: [(visits,1)(gold,100)(name,guest)]", TextAt("LastVisit").text);

        Start();
        UntilTitle();
        Assert.Equal("Last visit: [(visits,2)(gold,100)(name,guest)]", TextAt("LastVisit").text);
        Assert.Contains("Last visit: [(visits,2)(gold,100)(name,guest)]", Log);
        // visits 3, gold 100, name "guest" as the structure's bytes, in hex.
        var store = new VantorLib.SQLite3.LocalStorage(Path.Combine(DataDir, "quellar.db"), false);
        try
        {
            // 00000003 is the visits, 00000064 is 100 gold, 05 is the length of the name and
            // 6775657374 is "guest" in ASCII.
            Assert.Equal("0000000300000064056775657374", store.getItem("last_visit"));
        }
        finally
        {
            store.Close();
        }
    }

    [Fact]
    public void A_last_visit_record_that_cannot_be_read_starts_the_count_again()
    {
        Directory.CreateDirectory(DataDir);
        var store = new VantorLib.SQLite3.LocalStorage(Path.Combine(DataDir, "quellar.db"), false);
        // Three bytes in hex, too short even for the four bytes of the visit count, so reading the
        // record fails.
        store.setItem("last_visit", "000000");
        store.Close();
        Start();
        UntilTitle();
        Assert.Equal("Last visit: none", TextAt("LastVisit").text);
        Assert.Contains(Log, l => l.StartsWith("last visit record unreadable", StringComparison.Ordinal));

        // The unreadable record was replaced by a new one at the last start, so this start shows
        // one visit.
        Start();
        UntilTitle();
        Assert.Equal("Last visit: [(visits,1)(gold,100)(name,guest)]", TextAt("LastVisit").text);
    }

    private static string ContentFile(string rel) => Path.Combine(ContentCommand.FindCheckout()!, ContentCommand.ContentFolder, rel);

    /// <summary>A flat hot-fix pack whose Lua bundle holds every sample script, with the given ones replaced, and "version.hig" at 0.</summary>
    private void WriteHotFix(params (string Module, string Text)[] replaced)
    {
        var lua = new AssetBundleWriter();
        var luaDir = ContentFile("lua");
        // A fixed ordinal order, as the order in which the file system lists files is not
        // guaranteed.
        foreach (var file in Directory.GetFiles(luaDir, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes on each platform, so that the names in the bundle and the names
            // given in replaced match.
            var rel = Path.GetRelativePath(luaDir, file).Replace('\\', '/');
            // With no match, FirstOrDefault gives a tuple whose Text is null, and the script is
            // read from disk unchanged.
            var text = replaced.FirstOrDefault(r => r.Module == rel).Text ?? File.ReadAllText(file);
            // Title.lua is stored under the Lua root as "Title.lua.bytes".
            lua.Add(ContentPlan.LuaRoot + rel + ".bytes", System.Text.Encoding.UTF8.GetBytes(text), AssetKind.Text);
        }
        var stage = Path.Combine(_dir, "stage");
        var bundles = Path.Combine(stage, ContentBuilder.BundleFolder);
        Directory.CreateDirectory(bundles);
        File.WriteAllBytes(Path.Combine(bundles, ContentBuilder.LuaBundleName), lua.ToArray());
        new KPFFileBuilder().BuildKPFFromDirectory(_dir, "updateNew", stage);
        Directory.CreateDirectory(DataDir);
        // Move throws if the target exists, so a second call needs a start in between that has
        // taken the first pack away.
        File.Move(Path.Combine(_dir, "updateNew.kpf"), Path.Combine(DataDir, "updateNew.kpf"));
        File.WriteAllText(Path.Combine(DataDir, "version.hig"), "0");
    }

    // The root and its log hook outlive a host: end them as a quitting game would, then the run's class-wide state.
    private void EndRun()
    {
        // May be called at any time: with no run open, or a second time, it does nothing.
        if (_host is null)
            return;
        if (GameObject.Find("GameRoot") is { } root)
            EngineObject.DestroyImmediate(root);
        _host.Dispose();
        _host = null;
        HostReset.ResetRun();
    }

    public void Dispose()
    {
        // The run ends first, because it still writes to the log and uses files in the folder that
        // are released after it.
        EndRun();
        _logs.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// A store whose answers the test sets by hand. It is always available and has no patch file,
    /// and its main file is missing until the test sets MainFile.
    /// </summary>
    private sealed class StoreStandIn : IExpansionFileDownloader
    {
        public bool available => true;

        public string? Folder { get; set; }

        public string? MainFile { get; set; }

        public int Fetches { get; private set; }

        public string? GetExpansionFilePath() => Folder;

        public string? GetMainOBBPath() => MainFile;

        public string? GetPatchOBBPath() => null;

        /// <summary>
        /// Only counts the call and delivers nothing, so the test can check the click first and
        /// decide when the file arrives.
        /// </summary>
        public void FetchOBB() => Fetches++;
    }
}
