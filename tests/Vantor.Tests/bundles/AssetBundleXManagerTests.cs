/*
 * Drives AssetBundleXManager through loading, sharing, unloading and start-up against bundles held
 * in memory. A test registers bundles with AddBundle, gives their records to a manager as a
 * manifest, queues requests with Load and then runs frames until isCurrentLoading turns false.
 * Results are judged by the callbacks, by GetBundleX, by the order of paths in Packs.Reads and by
 * the captured log lines. Load only queues work, so nothing is read before a frame runs. Some
 * tests lower the static AssetBundleXConfig.MAX_REQUSET to show that a read slot is given back.
 */
using Platform;
using VantorLib.ABX;

namespace Vantor.Tests.bundles;

public sealed class AssetBundleXManagerTests : BundleEngineTestBase
{
    /// <summary>
    /// Passes the manifest bytes straight to Init, which skips reading dep.all; the start-up tests
    /// call the other Init overload for that.
    /// </summary>
    private AssetBundleXManager ManagerWith(params AssetBundleXMetaData[] records)
    {
        var manager = NewManager();
        manager.Init(Manifest(records), null);
        return manager;
    }

    [Fact]
    public void Naming_table_of_load_has_and_lookup()
    {
        var manager = ManagerWith(AddBundle("assets.ui.my_icon.png"));
        // Slashes of both kinds become dots, spaces become underscores and letters become lower
        // case. Load applies this to its argument, so two spellings share one loader.
        Assert.Equal("assets.ui.my_icon.png", manager.StandardizeName("Assets\\UI/My Icon.PNG"));
        var first = manager.Load("Assets\\UI/My Icon.PNG", null);
        Assert.Same(first, manager.Load("assets/ui/my icon.png", null));
        FramesUntil(() => !manager.isCurrentLoading);

        Assert.True(manager.Has("assets.ui.my_icon.png"));
        Assert.True(manager.Has("Assets.UI.My_Icon.png"));
        // Has and GetBundleX ignore case but do not convert separators or spaces, so a path that
        // Load accepts is not found here.
        Assert.False(manager.Has("Assets/UI/My Icon.png"));
        Assert.NotNull(manager.GetBundleX("assets.ui.my_icon.png"));
        Assert.Same(manager.GetBundleX("assets.ui.my_icon.png"), manager.GetBundleX("Assets.UI.My_Icon.png"));
        Assert.Null(manager.GetBundleX("Assets/UI/My Icon.png"));
        Assert.Equal(string.Empty, manager.GetAssetBundleFullName("anything"));
    }

    [Fact]
    public void A_hundred_and_fifty_requests_start_a_hundred_reads_then_the_rest_in_priority_order()
    {
        var records = Enumerable.Range(0, 150).Select(i => AddBundle("b" + i)).ToArray();
        var manager = ManagerWith(records);
        var loaders = new List<AssetBundleXLoader>();
        // Priorities run from 0 to 6: 21 requests each for 3 to 6, and 22 each for 0 to 2. The
        // first hundred reads are therefore the 84 requests of priority 6 down to 3 plus the 16
        // oldest of priority 2.
        for (var i = 0; i < 150; i++)
            loaders.Add(manager.Load("b" + i, i % 7, null));
        Assert.Empty(Packs.Reads);

        Frames(1);
        Assert.Equal(100, Packs.Reads.Count);
        FramesUntil(() => !manager.isCurrentLoading);

        // Packs.Reads keeps the order in which reads began, so one comparison covers the first
        // hundred and the later ones. Ids break ties in the order of the requests.
        var expected = loaders.OrderByDescending(l => l.prority).ThenBy(l => l.id).Select(l => "/AssetBundles/" + l.bundleName).ToList();
        Assert.Equal(expected, Packs.Reads);
        Assert.All(loaders, l => Assert.Equal(LoadState.State_Complete, l.state));
    }

    [Fact]
    public void Two_requests_in_one_frame_share_one_loader_and_one_read()
    {
        var manager = ManagerWith(AddBundle("a"));
        var calls = new List<(string, AssetBundleX?)>();
        var l1 = manager.Load("a", x => calls.Add(("first", x)));
        var l2 = manager.Load("a", x => calls.Add(("second", x)));
        Assert.Same(l1, l2);
        FramesUntil(() => !manager.isCurrentLoading);

        // Callbacks run in the order they were added and receive the same record, so a shared
        // loader serves both callers from the single read.
        Assert.Equal(["first", "second"], calls.Select(c => c.Item1));
        Assert.NotNull(calls[0].Item2);
        Assert.Same(calls[0].Item2, calls[1].Item2);
        Assert.Single(Packs.Reads);

        // A later request of the loaded bundle completes on the next frame with the same record, without a read.
        AssetBundleX? again = null;
        manager.Load("a", x => again = x);
        Frames(1);
        Assert.Same(calls[0].Item2, again);
        Assert.Single(Packs.Reads);
    }

    [Fact]
    public void Twenty_five_unused_bundles_go_in_two_sweeps_and_none_while_loading()
    {
        var records = Enumerable.Range(0, 26).Select(i => AddBundle("u" + i)).ToArray();
        var manager = ManagerWith(records);
        for (var i = 0; i < 25; i++)
            manager.Load("u" + i, null);
        FramesUntil(() => !manager.isCurrentLoading);
        // Counts the records that are still registered, out of all 26 names, including u25 before
        // it has been loaded.
        var loaded = () => Enumerable.Range(0, 26).Count(i => manager.GetBundleX("u" + i) is not null);
        Assert.Equal(25, loaded());

        // The bundles are unused but too young, so this sweep takes none. The 52 frames that
        // follow carry them past the minimum life.
        manager.UnloadUnusedBundle(false);
        Assert.Equal(25, loaded());
        Frames(52);

        manager.Load("u25", null);
        // With u25 in the queue, a sweep does nothing whichever argument it gets. The count stays
        // 25 because u25 has no record yet.
        manager.UnloadUnusedBundle(false);
        manager.UnloadUnusedBundle(true);
        Assert.Equal(25, loaded());
        FramesUntil(() => !manager.isCurrentLoading);

        // One sweep takes at most 20 bundles: 26 loaded leaves 6. The next takes the remaining 5
        // old ones and spares u25, which has not reached the minimum life.
        manager.UnloadUnusedBundle(false);
        Assert.Equal(6, loaded());
        manager.UnloadUnusedBundle(false);
        Assert.Equal(1, loaded());
        Assert.NotNull(manager.GetBundleX("u25"));
    }

    [Fact]
    public void The_sweep_timer_unloads_after_the_minimum_life()
    {
        // No sweep is called by hand here; the manager's own timer has to remove the bundle while
        // the 160 frames pass.
        var manager = NewManager(timer: true);
        manager.Init(Manifest(AddBundle("t")), null);
        manager.Load("t", null);
        FramesUntil(() => !manager.isCurrentLoading);
        Assert.NotNull(manager.GetBundleX("t"));
        Frames(160);
        Assert.Null(manager.GetBundleX("t"));
    }

    [Fact]
    public void A_sweep_takes_a_dependency_that_nothing_else_uses_in_the_same_call()
    {
        var dep = AddBundle("dep");
        var main = AddBundle("main", depAssetPaths: "dep");
        var manager = ManagerWith(main, dep);
        AssetBundleX? record = null;
        manager.Load("main", x => record = x);
        FramesUntil(() => !manager.isCurrentLoading);
        var depRecord = manager.GetBundleX("dep");
        Assert.NotNull(depRecord);
        // The single reference is held by main. Nothing else keeps dep loaded, so it becomes
        // unused the moment main goes.
        Assert.Equal(1, depRecord.refCount);
        Assert.Contains(depRecord, record!.deps);

        Frames(60);
        // Disposing main lowers dep's count from 1 to 0 during the sweep, and the same call must
        // then take dep too instead of leaving it for the next one.
        manager.UnloadUnusedBundle(false);
        Assert.Null(manager.GetBundleX("main"));
        Assert.Null(manager.GetBundleX("dep"));
        Assert.Equal(0, depRecord.refCount);
    }

    [Fact]
    public void A_dependency_cycle_completes_with_an_error_logged()
    {
        // There are two separate cycles, a with b and self with itself, hence two logged errors.
        // Loaders that waited for each other without a check would never complete.
        var a = AddBundle("a", depAssetPaths: "b");
        var b = AddBundle("b", depAssetPaths: "a");
        var self = AddBundle("self", depAssetPaths: "self");
        var manager = ManagerWith(a, b, self);
        AssetBundleX? ra = null;
        AssetBundleX? rs = null;
        manager.Load("a", x => ra = x);
        manager.Load("self", x => rs = x);
        FramesUntil(() => !manager.isCurrentLoading, 200);

        Assert.NotNull(ra);
        Assert.NotNull(rs);
        Assert.NotNull(manager.GetBundleX("b"));
        Assert.Contains(manager.GetBundleX("b"), ra.deps);
        // The reference to itself is dropped. A record listed in its own deps would hold its own
        // count up and could never be swept.
        Assert.Empty(rs.deps);
        Assert.Equal(2, Lines(LogType.Error).Count(l => l.StartsWith("Dependency cycle", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_dependency_does_not_fail_its_dependent()
    {
        var main = AddBundle("main", depAssetPaths: "gone");
        var gone = AddBundle("gone");
        // The manifest still lists the bundle but its bytes are gone, so the dependency gets a
        // real loader whose read fails, unlike a name the manifest lacks.
        Packs.Files.Remove("/AssetBundles/" + gone.bundleName);
        var manager = ManagerWith(main, gone);
        AssetBundleX? record = null;
        var loader = manager.Load("main", x => record = x);
        FramesUntil(() => !manager.isCurrentLoading);

        Assert.NotNull(record);
        // A failed dependency leaves no entry in deps, not even a null one, so releasing the
        // dependencies later has nothing to trip over.
        Assert.Empty(record.deps);
        Assert.Equal(LoadState.State_Error, loader.depLoaders![0].state);
        Assert.Contains("Cant load AB : " + gone.bundleName, Lines(LogType.Warning));
    }

    /// <summary>
    /// The unknown name stands first, in the middle or alone. A missing dependency finishes without
    /// a read, and it must not be mistaken for the last one outstanding, which would start main
    /// before d1 and d2 are done.
    /// </summary>
    [Theory]
    [InlineData("nowhere", "d1", "d2")]
    [InlineData("d1", "nowhere", "d2")]
    [InlineData("nowhere")]
    public void A_dependency_the_manifest_lacks_neither_hurries_nor_repeats_the_read(params string[] deps)
    {
        var main = AddBundle("main", depAssetPaths: deps);
        var records = deps.Where(d => d != "nowhere").Select(d => AddBundle(d)).ToArray();
        var manager = ManagerWith([main, .. records]);
        AssetBundleX? record = null;
        var calls = 0;
        manager.Load("main", x => { record = x; calls++; });
        FramesUntil(() => !manager.isCurrentLoading, 200);

        // A second completion would show as a count of 2 even when the record is the same.
        Assert.Equal(1, calls);
        Assert.NotNull(record);
        var mainPath = "/AssetBundles/" + main.bundleName;
        Assert.Equal(1, Packs.Reads.Count(r => r == mainPath));
        // Read after every dependency that exists, and holding each of them.
        Assert.Equal(mainPath, Packs.Reads[^1]);
        Assert.Equal(records.Select(r => manager.GetBundleX(r.debugName!)!).ToHashSet(), record.deps.ToHashSet());
        Assert.All(record.deps, Assert.NotNull);
    }

    [Fact]
    public void A_missing_bundle_fails_with_the_warning()
    {
        var manager = ManagerWith();
        var called = 0;
        AssetBundleX? record = null;
        var loader = manager.Load("nowhere", x => { called++; record = x; });
        // An unknown name still gets a loader, so the caller can attach to it as usual. It
        // completes on the next frame with a null record instead of throwing.
        Assert.IsType<MissAssetBundleXLoader>(loader);
        Frames(1);
        Assert.Equal(1, called);
        Assert.Null(record);
        Assert.False(manager.isCurrentLoading);
        // There is no manifest record to take a file name from, so the expected name is derived
        // from the asset name.
        Assert.Contains("Cant load AB : " + BundleNames.FileNameOfAsset("nowhere"), Lines(LogType.Warning));
    }

    [Theory]
    [InlineData("corrupt deflate")]
    [InlineData("truncated pack")]
    public void A_read_that_throws_ends_in_error_and_frees_the_budget(string fault)
    {
        var bad = AddBundle("bad");
        var good = AddBundle("good");
        var manager = ManagerWith(bad, good);
        // With a single slot, a failed read that kept it would leave "good" waiting for ever.
        AssetBundleXConfig.MAX_REQUSET = 1;
        Packs.Reader = path => path.EndsWith(bad.bundleName!, StringComparison.Ordinal)
            ? throw new InvalidDataException(fault)
            : Packs.Files[path];
        var results = new List<AssetBundleX?>();
        var loader = manager.Load("bad", results.Add);
        FramesUntil(() => !manager.isCurrentLoading, 50);
        Assert.Equal([null], results);
        Assert.Equal(LoadState.State_Error, loader.state);
        Assert.Contains("Cant load AB : " + bad.bundleName, Lines(LogType.Warning));

        // Later loads still run, and a failed loader fails at once without reading again.
        var reads = Packs.Reads.Count;
        manager.Load("bad", results.Add);
        manager.Load("good", results.Add);
        FramesUntil(() => !manager.isCurrentLoading, 200);
        // The second request for "bad" reuses the failed loader and adds a null at once. The one
        // extra read below therefore belongs to "good".
        Assert.Equal(3, results.Count);
        Assert.Null(results[1]);
        Assert.NotNull(results[2]);
        Assert.Equal(reads + 1, Packs.Reads.Count);
    }

    [Fact]
    public void A_corrupt_entry_of_a_real_pack_ends_in_error()
    {
        var meta = AddBundle("real");
        // Wraps the bundle in a real pack, so the failure comes from the decompression code and
        // not from a reader that throws by arrangement.
        var node = TestPackFiles.Pack(meta.bundleName!, Packs.Files["/AssetBundles/" + meta.bundleName], out var pack);
        // Inside the deflate stream: 0xFF bytes make a block type that does not exist.
        pack.Bytes.AsSpan((int)node.DataAt, (int)Math.Min(8, node.DataLen)).Fill(0xFF);
        using var fs = new VantorLib.KPF.KPFFile(new MemoryStream(pack.Bytes, false)).GetFileSystem();
        // Reads the whole entry into memory within the call, so the corrupt data raises its error
        // inside the manager's read.
        Packs.Reader = path => { using var s = fs.OpenReadFile(path); var m = new MemoryStream(); s.CopyTo(m); return m.ToArray(); };
        var manager = ManagerWith(meta);
        var results = new List<AssetBundleX?>();
        manager.Load("real", results.Add);
        FramesUntil(() => !manager.isCurrentLoading, 50);
        Assert.Equal([null], results);
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("Read AB failed : /AssetBundles/" + meta.bundleName, StringComparison.Ordinal));
    }

    [Fact]
    public void Bytes_that_are_no_bundle_complete_with_a_record_without_a_bundle()
    {
        // The read itself succeeds and only the content is unusable. That gives a non-null record
        // with nothing in it, and its members must return null instead of throwing.
        var manager = ManagerWith(AddBundle("junk", "not a bundle"u8.ToArray()));
        AssetBundleX? record = null;
        manager.Load("junk", x => record = x);
        FramesUntil(() => !manager.isCurrentLoading);
        Assert.NotNull(record);
        Assert.Null(record.bundle);
        Assert.Null(record.mainObject);
        Assert.Null(record.Instantiate());
    }

    [Fact]
    public void RemoveAll_during_a_load_resets_the_budget_and_loading_state()
    {
        var records = Enumerable.Range(0, 5).Select(i => AddBundle("r" + i)).ToArray();
        var manager = ManagerWith(records);
        // Two slots for three requests: after one frame both are taken and r2 still waits, so
        // RemoveAll meets running and queued work together.
        AssetBundleXConfig.MAX_REQUSET = 2;
        manager.Load("r0", null);
        manager.Load("r1", null);
        manager.Load("r2", null);
        Frames(1);
        manager.RemoveAll();
        Assert.False(manager.isCurrentLoading);

        AssetBundleX? later = null;
        manager.Load("r3", x => later = x);
        // r3 can only finish if the slots of the removed loads were given back.
        FramesUntil(() => !manager.isCurrentLoading, 200);
        Assert.NotNull(later);
        Frames(60);
        // A sweep is skipped while loading, so r3 going away also shows that no stale loading
        // state was left behind.
        manager.UnloadUnusedBundle(false);
        Assert.Null(manager.GetBundleX("r3"));
    }

    [Fact]
    public void Progress_counts_the_batch()
    {
        var manager = ManagerWith(AddBundle("p0"), AddBundle("p1"), AddBundle("p2"));
        var seen = new List<(int Complete, int Total)>();
        // Copies the two numbers at the time of the call. The three requests are queued before any
        // frame runs, so the total is 3 from the first report on.
        manager.onProgress = p => seen.Add((p.complete, p.total));
        manager.Load("p0", null);
        manager.Load("p1", null);
        manager.Load("p2", null);
        FramesUntil(() => !manager.isCurrentLoading);
        Assert.Equal([(1, 3), (2, 3), (3, 3)], seen);
    }

    [Fact]
    public void Disposing_a_record_releases_each_dependency_once_and_resets_its_loader()
    {
        var dep = AddBundle("d");
        var main = AddBundle("m", depAssetPaths: "d");
        var manager = ManagerWith(main, dep);
        AssetBundleX? record = null;
        var loader = manager.Load("m", 4, x => record = x);
        FramesUntil(() => !manager.isCurrentLoading);
        var depRecord = manager.GetBundleX("d")!;
        record!.Dispose();
        // The second call must change nothing; releasing again would take the dependency's count
        // from 1 past 0 to -1.
        record.Dispose();
        Assert.Equal(0, depRecord.refCount);
        // The loader goes back to its initial state and loses the priority 4 it was given, so it
        // no longer counts as complete after its record is gone.
        Assert.Equal(LoadState.State_None, loader.state);
        Assert.Equal(0, loader.prority);
        Assert.Null(record.bundle);
    }

    [Fact]
    public void A_rejected_manifest_is_logged_and_start_up_goes_on_empty()
    {
        var manager = NewManager();
        // The file is found and read, but what follows the leading ABDJ does not parse. This path
        // logs "rejected", unlike a failed read or a missing file.
        Packs.Files["/AssetBundles/dep.all"] = "ABDJ{ not json"u8.ToArray();
        var started = 0;
        manager.Init(() => started++);
        // With packs mounted, start-up finishes inside Init: the callback has run once although no
        // frame has passed.
        Assert.Equal(1, started);
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("dep.all rejected", StringComparison.Ordinal));
        Assert.False(manager.Has("x"));
    }

    [Theory]
    [InlineData("argument")]
    [InlineData("not supported")]
    [InlineData("out of range")]
    public void A_manifest_read_that_throws_anything_logs_and_start_up_goes_on_empty(string fault)
    {
        var manager = NewManager();
        // The empty entry makes the file exist, so the manager goes on to read it and meets the
        // exception instead of reporting a missing file.
        Packs.Files["/AssetBundles/dep.all"] = [];
        // The three types share no base class below SystemException, so a handler for I/O or data
        // errors alone would let them escape and stop start-up.
        Packs.Reader = _ => fault switch
        {
            "argument" => throw new ArgumentException("Substream extends beyond end of parent stream"),
            "not supported" => throw new NotSupportedException("KPF Large Files > 4GB"),
            _ => throw new IndexOutOfRangeException("damaged lookup"),
        };
        var started = 0;
        manager.Init(() => started++);
        Assert.Equal(1, started);
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("/AssetBundles/dep.all load error! ", StringComparison.Ordinal));
        Assert.False(manager.Has("x"));
    }

    [Fact]
    public void A_missing_manifest_logs_and_start_up_goes_on()
    {
        var manager = NewManager();
        var started = 0;
        manager.Init(() => started++);
        Assert.Equal(1, started);
        Assert.Contains("/AssetBundles/dep.all not exist!", Lines(LogType.Error));
    }

    [Fact]
    public void Without_packs_the_manifest_and_bundles_come_through_the_web_request()
    {
        // Without mounted packs the manager has to fetch from the streaming directory. AddBundle
        // only fills Packs.Files, so the bytes are written to disk by hand below.
        Packs.Mounted = false;
        var meta = AddBundle("w");
        var dir = Path.Combine(StreamingDir, "AssetBundles");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "dep.all"), Manifest(meta).ToArray());
        File.WriteAllBytes(Path.Combine(dir, meta.bundleName!), Packs.Files["/AssetBundles/" + meta.bundleName]);
        var manager = NewManager();
        var started = 0;
        manager.Init(() => started++);
        // Over the web request the manifest arrives only after some frames. Load has to wait for
        // it, since a bundle not yet listed would be treated as missing.
        FramesUntil(() => started == 1, 100);
        AssetBundleX? record = null;
        var loader = manager.Load("w", x => record = x);
        Assert.IsType<MoblieAssetBundleLoader>(loader);
        FramesUntil(() => !manager.isCurrentLoading, 200);
        Assert.NotNull(record);
        Assert.Equal("x", ((TextAsset)record.mainObject!).text);
    }

    [Fact]
    public void Language_files_are_copied_all_or_only_the_missing_ones()
    {
        var source = Path.Combine(StreamingDir, "lang");
        Directory.CreateDirectory(source);
        foreach (var code in new[] { "kr", "cn", "de", "en", "tw", "ar", "pid" })
            File.WriteAllText(Path.Combine(source, code + ".lang"), "lang=" + code);
        var target = Path.Combine(DataDir, "lang");
        var manager = NewManager();
        // Counts completions across the four passes, so a callback that ran twice in one pass
        // would spoil the later totals.
        var done = 0;
        manager.CheckLangCache(() => done++);
        FramesUntil(() => done == 1, 200);
        Assert.Equal(7, Directory.GetFiles(target, "*.lang").Length);
        Assert.Equal(7, Lines(LogType.Log).Count(l => l.StartsWith("[Save] ", StringComparison.Ordinal)));

        // Sets up one stale and one missing copy. CheckLangCache looks only at whether the target
        // exists, so it restores de and leaves the old en text: 7 saves become 8.
        File.WriteAllText(Path.Combine(source, "en.lang"), "changed");
        File.Delete(Path.Combine(target, "de.lang"));
        manager.CheckLangCache(() => done++);
        FramesUntil(() => done == 2, 200);
        Assert.Equal("lang=en", File.ReadAllText(Path.Combine(target, "en.lang")));
        Assert.Equal(8, Lines(LogType.Log).Count(l => l.StartsWith("[Save] ", StringComparison.Ordinal)));

        // RefreshLangCache copies files even where the target exists, so the changed en text
        // arrives now.
        manager.RefreshLangCache(() => done++);
        FramesUntil(() => done == 3, 200);
        Assert.Equal("changed", File.ReadAllText(Path.Combine(target, "en.lang")));
        Assert.Equal(3, done);

        // A source that cannot be fetched keeps the old copy.
        File.Delete(Path.Combine(source, "pid.lang"));
        manager.RefreshLangCache(() => done++);
        FramesUntil(() => done == 4, 200);
        Assert.Contains("pid not exist, If in Editor, Use local files.", Lines(LogType.Warning));
        Assert.Equal("lang=pid", File.ReadAllText(Path.Combine(target, "pid.lang")));
    }
}
