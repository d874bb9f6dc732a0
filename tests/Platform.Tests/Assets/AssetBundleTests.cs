/*
 * Builds asset bundles in memory with AssetBundleWriter and checks what AssetBundle makes of them:
 * lookup by name, object lifetime after Unload, asynchronous loading and refusal of damaged bytes.
 * SampleBundle supplies the same three assets to several tests. Refused bytes give a null bundle
 * and an error in Logs, while BundleFormat.ReadIndex, called directly, throws. The tests of
 * asynchronous loading run host frames until the request is seen to finish.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Text;
using Platform;

namespace Platform.Tests.Assets;

public sealed class AssetBundleTests : EngineTestBase
{
    /// <summary>
    /// The three assets cover non-ASCII text, a nested folder and zero length; tests rely on their
    /// names and on this order.
    /// </summary>
    private static byte[] SampleBundle() => new AssetBundleWriter()
        .Add("Assets/Gen/Lua/Main.lua.bytes", Encoding.UTF8.GetBytes("print('héllo 🌟')"))
        .Add("Assets/Gen/Lua/ui/Panel.lua.bytes", Encoding.UTF8.GetBytes("return {}"))
        .Add("Assets/Gen/empty.bytes", [])
        .ToArray();

    [Fact]
    public void Bundle_made_from_memory_appears_on_a_later_frame_and_a_coroutine_can_wait_for_it()
    {
        var request = AssetBundle.LoadFromMemoryAsync(SampleBundle());
        var waiter = new GameObject("w").AddComponent<Probe>();
        AssetBundle? seen = null;
        IEnumerator Wait()
        {
            yield return request;
            seen = request.assetBundle;
        }
        waiter.StartCoroutine(Wait());
        // The sleep gives the load real time to finish, and the limit of 100 frames turns a load
        // that never ends into a failure instead of a hang.
        for (var i = 0; i < 100 && seen is null; i++)
        {
            Thread.Sleep(1);
            Host.RunFrame();
        }
        Assert.True(request.isDone);
        Assert.NotNull(seen);
        Assert.Equal(["Assets/Gen/Lua/Main.lua.bytes", "Assets/Gen/Lua/ui/Panel.lua.bytes", "Assets/Gen/empty.bytes"], seen.GetAllAssetNames());
    }

    /// <summary>
    /// A full path, a file name, or a file name without its last extension finds an asset; a
    /// partial path such as "Lua/Main.lua.bytes" does not. Null stands for not found, while the
    /// empty string is an asset found with no content.
    /// </summary>
    public static TheoryData<string, string?> Lookups => new()
    {
        { "Assets/Gen/Lua/Main.lua.bytes", "print('héllo 🌟')" },
        { "assets/gen/lua/main.lua.BYTES", "print('héllo 🌟')" },
        { "Panel.lua.bytes", "return {}" },
        { "Panel.lua", "return {}" },
        { "Assets/Gen/empty.bytes", "" },
        { "Assets/Gen/Lua/Missing.lua.bytes", null },
        { "Lua/Main.lua.bytes", null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Assets_are_found_by_name_without_regard_to_case(string name, string? expected)
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle())!;
        var asset = bundle.LoadAsset<TextAsset>(name);
        Assert.Equal(expected, asset?.text);
        Assert.Equal(expected is not null, bundle.Contains(name));
    }

    [Fact]
    public void Unloading_keeps_objects_already_made_unless_asked()
    {
        var bundle = AssetBundle.LoadFromMemory(SampleBundle())!;
        var main = bundle.LoadAsset<TextAsset>("Main.lua.bytes")!;
        // A second load, even untyped, must give the same object and not a new one.
        Assert.Same(main, bundle.LoadAsset("Main.lua.bytes"));
        bundle.Unload(false);
        Assert.False(bundle.IsAlive);
        Assert.True(main.IsAlive);
        Assert.Null(bundle.LoadAsset("Main.lua.bytes"));

        var second = AssetBundle.LoadFromMemory(SampleBundle())!;
        var panel = second.LoadAsset<TextAsset>("Panel.lua.bytes")!;
        // With true, Unload also destroys the objects the bundle has made, unlike the call with
        // false above.
        second.Unload(true);
        Assert.False(panel.IsAlive);
    }

    [Fact]
    public void Damaged_bundles_are_refused_with_a_reason_at_every_length()
    {
        var data = SampleBundle();
        // Cuts run from no bytes at all to one byte short of the whole, so each part of the format
        // is broken off at each position.
        for (var n = 0; n < data.Length; n++)
        {
            var cut = data.AsSpan(0, n).ToArray();
            Assert.Null(AssetBundle.LoadFromMemory(cut));
        }
        Assert.All(Logs, l => Assert.Equal(LogType.Error, l.Type));
        Assert.Contains(Logs, l => l.Message.Contains("bad magic"));
        Assert.Contains(Logs, l => l.Message.Contains("outside the file") || l.Message.Contains("ends inside"));
    }

    [Fact]
    public void A_count_the_index_cannot_hold_is_refused_before_the_entries_are_made()
    {
        // The largest count the format takes, over an index of one entry's size.
        var data = new byte[BundleFormat.HeaderSize + 16];
        BundleFormat.Magic.CopyTo(data);
        // Offsets 4, 8 and 12 take the version, the asset count and the index size, so the header
        // claims MaxAssets entries in 16 bytes.
        BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(4), BundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(8), BundleFormat.MaxAssets);
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(12), 16);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => BundleFormat.ReadIndex(data));
        // The counter covers this thread, on which ReadIndex runs. The 64 KiB leave room for the
        // exception but not for an entry array sized by the claimed count.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024, "the entry array was made");
        Assert.Contains("cannot hold", e.Message);
    }

    [Fact]
    public void Async_load_of_garbage_completes_with_no_bundle()
    {
        var request = AssetBundle.LoadFromMemoryAsync(Encoding.ASCII.GetBytes("not a bundle at all"));
        for (var i = 0; i < 100 && !request.isDone; i++)
        {
            Thread.Sleep(1);
            Host.RunFrame();
        }
        // Failure still completes the request, so a caller has to test assetBundle and not just
        // isDone.
        Assert.True(request.isDone);
        Assert.Null(request.assetBundle);
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.Contains("resource bundle"));
    }

    [Fact]
    public void Writer_adds_a_folder_in_name_order_with_kinds_by_extension()
    {
        var folder = Path.Combine(DataDir, "src");
        Directory.CreateDirectory(Path.Combine(folder, "b"));
        // The file that sorts last is written first, so the order checked below cannot come from
        // creation order.
        File.WriteAllText(Path.Combine(folder, "b", "z.lua.bytes"), "z");
        File.WriteAllText(Path.Combine(folder, "a.txt"), "a");
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().AddFolder(folder, "Assets/").ToArray())!;
        // Names are the given prefix plus the path below the folder, with forward slashes on every
        // platform.
        Assert.Equal(["Assets/a.txt", "Assets/b/z.lua.bytes"], bundle.GetAllAssetNames());
        Assert.Equal(AssetKind.Texture, AssetBundleWriter.KindOf("x/y.PNG"));
        // Names that differ only in case clash, because lookup ignores case.
        Assert.Throws<ArgumentException>(() => new AssetBundleWriter().Add("a", []).Add("A", []));
    }
}
