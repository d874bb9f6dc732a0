using Vantor.Tests.packs;

namespace Vantor.Tests.bundles;

/// <summary>Packs with one bundle under "AssetBundles", built by the independent test writer.</summary>
internal static class TestPackFiles
{
    public static TestPack.Node Pack(string bundleFile, byte[] content, out TestPack.Built built)
    {
        var node = TestPack.F(bundleFile, content);
        built = TestPack.Build([TestPack.D("AssetBundles", node)]);
        return node;
    }
}
