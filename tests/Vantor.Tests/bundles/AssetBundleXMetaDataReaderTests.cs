/*
 * Checks how AssetBundleXMetaDataReader turns a marked JSON manifest into its metaInfoMap, and how
 * lookups then answer from that map. The static helpers build the input from the inside out:
 * Record gives one JSON record, ManifestOf wraps records in a "datas" array, and Manifest puts the
 * mark in front. They are internal because AssetsManagerTests uses ManifestOf to fill its packs.
 * Each test makes its own reader, so no map is shared between tests.
 */
using System.Text;
using VantorLib.ABX;

namespace Vantor.Tests.bundles;

public class AssetBundleXMetaDataReaderTests
{
    internal static byte[] Manifest(string json, string mark = "ABDJ") => Encoding.UTF8.GetBytes(mark + json);

    /// <summary>
    /// Names are spliced into the JSON unescaped, so a quote or backslash in one would break the
    /// manifest.
    /// </summary>
    internal static string Record(string bundleName, string debugName, int type = 1, params string[] deps) =>
        $"{{\"debugName\":\"{debugName}\",\"bundleName\":\"{bundleName}\",\"hash\":\"h-{debugName}\",\"compositeType\":{type},\"dependencies\":[{string.Join(",", deps.Select(d => "\"" + d + "\""))}]}}";

    /// <summary>
    /// With no arguments the result is ABDJ{"datas":[]}, a valid manifest that holds no records.
    /// </summary>
    internal static byte[] ManifestOf(params string[] records) => Manifest("{\"datas\":[" + string.Join(",", records) + "]}");

    [Fact]
    public void Records_are_read_by_member_name_with_unknown_members_ignored()
    {
        var reader = new AssetBundleXMetaDataReader();
        var json = "{\"version\":3,\"datas\":[{\"extra\":{\"x\":[1,2]},\"dependencies\":[\"b.ab\",\"c.ab\"],\"compositeType\":2,\"hash\":\"abc\",\"bundleName\":\"a.ab\",\"debugName\":\"ui/main\"}]}";
        var stream = new MemoryStream(Manifest(json));
        reader.Read(stream);
        // Read closes the stream it is given, so a caller cannot go on using it.
        Assert.False(stream.CanRead);
        var record = reader.GetAssetBundleMeta("a.ab");
        Assert.NotNull(record);
        Assert.Equal("ui/main", record.debugName);
        Assert.Equal("a.ab", record.bundleName);
        Assert.Equal("abc", record.hash);
        Assert.Equal(AssetBundleXExportType.Root, record.compositeType);
        Assert.Equal(["b.ab", "c.ab"], record.dependencies);
        // Lookup is by exact name, case included; an empty or null name gives null instead of
        // throwing.
        Assert.Null(reader.GetAssetBundleMeta("A.AB"));
        Assert.Null(reader.GetAssetBundleMeta(""));
        Assert.Null(reader.GetAssetBundleMeta(null));
    }

    [Theory]
    [InlineData("ABDX")]
    [InlineData("abdj")]
    [InlineData("AB")]
    [InlineData("")]
    public void Without_the_mark_nothing_is_read(string mark)
    {
        var reader = new AssetBundleXMetaDataReader();
        // Seeded by hand, so the check below also shows that a refused manifest leaves existing
        // entries alone.
        reader.metaInfoMap["kept.ab"] = new AssetBundleXMetaData { bundleName = "kept.ab" };
        // The "AB" row gives a stream starting with AB{" and the empty row gives no bytes at all,
        // so a mark cut short is covered as well as a wrong one.
        var stream = new MemoryStream(mark.Length == 0 ? [] : Manifest("{\"datas\":[" + Record("a.ab", "a") + "]}", mark));
        reader.Read(stream);
        Assert.Equal(["kept.ab"], reader.metaInfoMap.Keys);
        Assert.False(stream.CanRead);
    }

    [Fact]
    public void Later_records_replace_earlier_ones_and_manifests_accumulate()
    {
        var reader = new AssetBundleXMetaDataReader();
        reader.Read(new MemoryStream(ManifestOf(Record("a.ab", "first"), Record("a.ab", "second"), Record("b.ab", "b"))));
        reader.Read(new MemoryStream(ManifestOf(Record("c.ab", "c"))));
        Assert.Equal("second", reader.GetAssetBundleMeta("a.ab")!.debugName);
        // Sorted first, so the check does not depend on the map's own key order.
        Assert.Equal(["a.ab", "b.ab", "c.ab"], reader.metaInfoMap.Keys.Order());
    }

    [Fact]
    public void Contains_lower_cases_but_does_not_standardise()
    {
        var name = BundleNames.FileName("assets.ui.my_icon.png");
        var reader = new AssetBundleXMetaDataReader();
        reader.Read(new MemoryStream(ManifestOf(Record(name, "icon"))));
        Assert.True(reader.Contains("Assets.UI.My_Icon.png"));
        Assert.True(reader.Contains("assets.ui.my_icon.png"));
        // Lower-casing gives "assets/ui/my icon.png"; the slashes and the space stay as they are,
        // so it does not match the dotted name.
        Assert.False(reader.Contains("Assets/UI/My Icon.png"));
        Assert.False(reader.Contains("other"));
    }

    [Theory]
    [InlineData("{\"datas\":[")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void Rejected_json_fails_clearly_and_adds_nothing(string json)
    {
        var reader = new AssetBundleXMetaDataReader();
        // The mark is good in each row, so the failure comes from the JSON behind it. "[1,2]"
        // parses but its root is not an object.
        Assert.Throws<InvalidDataException>(() => reader.Read(new MemoryStream(Manifest(json))));
        Assert.Empty(reader.metaInfoMap);
    }

    [Fact]
    public void Odd_members_take_their_defaults()
    {
        var reader = new AssetBundleXMetaDataReader();
        // The first record has members of the wrong type and is kept with defaults; the second has
        // no bundleName and the third is a bare number, so neither gets an entry.
        reader.Read(new MemoryStream(Manifest("{\"datas\":[{\"bundleName\":\"a.ab\",\"compositeType\":\"x\",\"dependencies\":7},{\"debugName\":\"no name\"},5]}")));
        var record = reader.GetAssetBundleMeta("a.ab")!;
        Assert.Null(record.debugName);
        Assert.Equal(0, (int)record.compositeType);
        Assert.Empty(record.dependencies);
        Assert.Single(reader.metaInfoMap);
        // A manifest without "datas" counts as having no records and leaves the earlier entry in
        // place.
        reader.Read(new MemoryStream(Manifest("{}")));
        Assert.Single(reader.metaInfoMap);
    }
}
