/*
 * Exercises AssetBundleX, a record around one loaded bundle: when it counts as unused, how owners
 * and dependencies hold it, and how its main object is loaded and cloned. Ready builds a record
 * whose state is set directly, so the lifetime tests need no bundle. The loading tests instead
 * pack assets in memory through Bundle, and Template names the Marker component declared below so
 * that clones can be inspected. Time moves on only where a test calls Frames, and objects passed
 * to Destroy count as gone after the next frame.
 */
using System.Text;
using Platform;
using VantorLib.ABX;

namespace Vantor.Tests.bundles;

public sealed class AssetBundleXTests : BundleEngineTestBase
{
    private static AssetBundleX Ready(float readyTime, float minLife = 5f) => new() { isReady = true, _readyTime = readyTime, minLifeTime = minLife };

    [Fact]
    public void IsUnused_table()
    {
        Frames(61);
        var now = Time.unscaledTime;
        // Guards the boundary case below: were the float subtraction inexact, an age of "exactly
        // 5" would really be slightly more or less.
        Assert.Equal(5f, now - (now - 5f));

        // Without isReady a record is not unused, whatever its age.
        Assert.False(new AssetBundleX { _readyTime = 0f }.isUnused);
        // The age must exceed minLifeTime: 5 against 5 still counts as used, 5.5 does not.
        Assert.False(Ready(now - 5f).isUnused);
        Assert.True(Ready(now - 5.5f).isUnused);
        Assert.False(Ready(now - 4f).isUnused);

        var retained = Ready(now - 10f);
        retained.Retain();
        Assert.False(retained.isUnused);
        retained.Release();
        Assert.True(retained.isUnused);
        // A Release too many does not turn the record back into a used one.
        retained.Release();
        Assert.True(retained.isUnused);

        var owned = Ready(now - 10f);
        var owner = new GameObject("owner");
        owned.Retain(owner);
        // The same owner registered twice is still let go by the one Destroy below.
        owned.Retain(owner);
        Assert.False(owned.isUnused);
        EngineObject.Destroy(owner);
        Frames(1);
        Assert.True(owned.isUnused);

        var released = Ready(now - 10f);
        var user = new GameObject("user");
        released.Retain(user);
        released.Release(user);
        Assert.True(released.isUnused);

        var reset = Ready(now - 10f);
        // The age starts again from now, so a record 10 seconds old falls back under its 5 second
        // minimum.
        reset.ResetLifeTime();
        Assert.False(reset.isUnused);
    }

    [Fact]
    public void Retain_of_no_owner_or_a_destroyed_one_fails()
    {
        var record = Ready(0f);
        // Assert.Throws wants the exact type, so an ArgumentNullException would fail here although
        // it derives from ArgumentException.
        Assert.Equal("owner can not be null!", Assert.Throws<ArgumentException>(() => record.Retain(null)).Message);
        var gone = new GameObject("gone");
        // DestroyImmediate is used so that the owner is already dead at the next line, with no
        // frame in between.
        EngineObject.DestroyImmediate(gone);
        Assert.Throws<ArgumentException>(() => record.Rquire(gone));
    }

    [Fact]
    public void AddDependency_counts_each_record_once()
    {
        var dep = Ready(0f);
        var record = Ready(0f);
        record.AddDependency(dep);
        record.AddDependency(dep);
        record.AddDependency(null);
        Assert.Equal(1, dep.refCount);
        // The second Dispose must not release the dependency again: the count goes from 1 to 0 and
        // stays there.
        record.Dispose();
        record.Dispose();
        Assert.Equal(0, dep.refCount);
    }

    private static AssetBundle Bundle(params (string Name, AssetKind Kind, string Text)[] assets)
    {
        var writer = new AssetBundleWriter();
        foreach (var (name, kind, text) in assets)
            writer.Add(name, Encoding.UTF8.GetBytes(text), kind);
        return AssetBundle.LoadFromMemory(writer.ToArray())!;
    }

    /// <summary>
    /// The type is looked up by full name, so renaming or moving Marker means changing this text
    /// too. The "self" value refers to the component's own id, "m".
    /// </summary>
    private const string Template = """
        { "template": 1, "root": { "name": "Hero", "id": "hero",
          "components": [ { "type": "Vantor.Tests.bundles.Marker", "id": "m", "values": { "label": "L", "self": { "ref": "m" } } } ] } }
        """;

    [Fact]
    public void A_root_record_gives_up_its_bundle_when_the_main_object_loads()
    {
        var bundle = Bundle(("main.txt", AssetKind.Text, "hello"), ("other.txt", AssetKind.Text, "x"));
        var record = new AssetBundleX { isReady = true, bundle = bundle, metaData = new AssetBundleXMetaData { compositeType = AssetBundleXExportType.Root, debugName = "main" } };
        // Set before mainObject is first read, as that read is what unloads the bundle and logs
        // the line checked at the end.
        AssetBundleXConfig.enableLog = true;
        var main = record.mainObject;
        Assert.Equal("hello", ((TextAsset)main!).text);
        Assert.Null(record.bundle);
        Assert.False(bundle.IsAlive);
        // The bundle is gone by now, so the main object comes from the record itself, while any
        // other asset, such as other.txt below, can no longer be loaded.
        Assert.Same(main, record.mainObject);
        Assert.Null(record.LoadAsset<TextAsset>(new GameObject("u"), "other.txt"));
        Assert.Contains("Unload : Root >> main", Lines(LogType.Log));
    }

    [Fact]
    public void Instantiate_keeps_the_templates_state_and_registers_the_clone()
    {
        var record = new AssetBundleX { isReady = true, bundle = Bundle(("hero.template", AssetKind.Template, Template)), metaData = new AssetBundleXMetaData { compositeType = AssetBundleXExportType.Asset } };
        var off = record.Instantiate(false)!;
        var template = (GameObject)record.mainObject!;
        Assert.False(off.activeSelf);
        // The template's own active flag follows the latest call: off after Instantiate(false), on
        // after the plain Instantiate() further down.
        Assert.False(template.activeSelf);
        Assert.Equal("hero", template.name);
        Assert.Equal("hero", off.name);
        var on = record.Instantiate()!;
        Assert.True(on.activeSelf && template.activeSelf);
        var marker = on.GetComponent<Marker>()!;
        // The reference must point at the clone's own component, not at the one on the template.
        Assert.Same(marker, marker.self);
        Assert.Equal(1, marker.Awakes);

        Assert.NotNull(record.Require<GameObject>(new GameObject("user")));
        // The main object is a GameObject, so asking for a TextAsset gives null.
        Assert.Null(record.Require<TextAsset>(new GameObject("user2")));
        record.Release(off);
        record.Release(on);
        EngineObject.Destroy(on);
        EngineObject.Destroy(off);
        Frames(1);
        // The user of Require still holds it.
        Assert.False(record.isUnused);
    }

    [Fact]
    public void Instantiate_of_a_non_object_gives_none_and_registers_nothing()
    {
        var record = new AssetBundleX { isReady = true, bundle = Bundle(("a.txt", AssetKind.Text, "t")) };
        Assert.Null(record.Instantiate());
        // Takes the clock past the record's default minimum life, counted from a _readyTime of 0,
        // so that a wrongly registered owner would be the thing left to keep it in use.
        Frames(60);
        Assert.True(record.isUnused);
    }
}

/// <summary>A component with fields for templates to set.</summary>
public sealed class Marker : MonoBehaviour
{
    public string label = "";
    public Marker? self;
    public int Awakes;

    protected override void Awake() => Awakes++;
}
