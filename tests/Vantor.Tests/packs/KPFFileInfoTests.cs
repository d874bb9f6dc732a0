/*
 * Checks the name and value texts that KPFFile.GetFileInfoStrings gives for an entry, including
 * the order of the keys. The expected sizes and offsets come from the node data that
 * TestPack.Build returns along with the pack bytes.
 */
using System.Globalization;
using System.Security.Cryptography;
using VantorLib;
using VantorLib.KPF;
using static Vantor.Tests.packs.TestPack;

namespace Vantor.Tests.packs;

public class KPFFileInfoTests
{
    [Fact]
    public void File_record_texts_in_order()
    {
        var built = Build([D("AssetBundles", F("lua.ab", new string('y', 900)))]);
        var pack = new KPFFile(new MemoryStream(built.Bytes));
        // The lookup ignores case and a leading slash, while FileName shows the name as the pack
        // spells it.
        var info = pack.GetFileInfoStrings("/AssetBundles/LUA.AB");
        Assert.Equal(["FileName", "CreationTime", "LastWriteTime", "LastAccessTime", "Hash", "CompressedSize", "OriginalSize", "FileOffset"], info.Keys);
        Assert.Equal("lua.ab", info["FileName"]);
        Assert.Equal(TimeExtension.ToDateTime(1_600_000_000_000).ToString("G", CultureInfo.CurrentCulture), info["CreationTime"]);
        Assert.Equal(TimeExtension.ToDateTime(1_600_000_000_002).ToString("G", CultureInfo.CurrentCulture), info["LastWriteTime"]);
        Assert.Equal(Convert.ToHexString(MD5.HashData(System.Text.Encoding.UTF8.GetBytes(new string('y', 900)))).ToLowerInvariant(), info["Hash"]);
        // CompressedSize and FileOffset describe the data as it lies in the pack, unlike
        // OriginalSize, which is the 900 unpacked characters.
        var node = built.ByPath["AssetBundles\\lua.ab"];
        Assert.Equal(node.DataLen.ToString(CultureInfo.InvariantCulture), info["CompressedSize"]);
        Assert.Equal("900", info["OriginalSize"]);
        Assert.Equal(node.DataAt.ToString(CultureInfo.InvariantCulture), info["FileOffset"]);

        var dir = pack.GetFileInfoStrings("AssetBundles");
        // A directory has no content: its hash is 16 zero bytes, written as 32 digits.
        Assert.Equal(new string('0', 32), dir["Hash"]);
        Assert.False(dir.ContainsKey("FileOffset"));
        var e = Assert.Throws<FileNotFoundException>(() => pack.GetFileInfoStrings("nothing"));
        Assert.Equal("No such file or directory", e.Message);
    }
}
