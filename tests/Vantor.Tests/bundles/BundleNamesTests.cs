/*
 * Pins how asset paths become bundle file names, and how the hash beneath those names behaves. A
 * path is standardised into a lower-case dotted key, the key's UTF-8 bytes are hashed with SHA-1,
 * and the hex digest plus ".ab" names the file inside the packs. Differently spelled paths must
 * therefore meet in one key, or a lookup would miss its bundle.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using VantorLib.ABX;

namespace Vantor.Tests.bundles;

public class BundleNamesTests
{
    [Theory]
    [InlineData("Assets\\UI/Main Icon.PNG", "assets.ui.main_icon.png")]
    [InlineData("Assets\\UI/My Icon.PNG", "assets.ui.my_icon.png")]
    [InlineData("assets/ui/my icon.png", "assets.ui.my_icon.png")]
    [InlineData("", "")]
    public void Asset_paths_standardise_into_keys(string path, string key) => Assert.Equal(key, BundleNames.Standardize(path));

    [Fact]
    public void Standardising_is_culture_invariant()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Turkish lower-casing turns "I" into a dotless letter, so a culture-sensitive
            // conversion would give a different key, and so a different file name, on such a
            // machine.
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Assert.Equal("ui/ikon".Replace('/', '.'), BundleNames.Standardize("UI/IKON"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Bundle_file_name_is_the_lower_hex_sha1_of_the_key()
    {
        var key = "assets.ui.my_icon.png";
        var expected = Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(key))).ToLowerInvariant() + ".ab";
        Assert.Equal(expected, BundleNames.FileName(key));
        Assert.Equal(expected, BundleNames.FileNameOfAsset("Assets\\UI/My Icon.PNG"));
        Assert.Equal(expected, BundleNames.FileNameOfAsset("assets/ui/my icon.png"));
        // SHA-1 gives 20 bytes, hence 40 hex digits, and ".ab" adds 3.
        Assert.Equal(43, expected.Length);
        Assert.Equal("/AssetBundles/" + expected, BundleNames.PackPath(expected));
    }

    [Fact]
    public void HashUtil_hashes_texts_bytes_and_streams_alike()
    {
        // FIPS 180 test vector.
        const string abc = "a9993e364706816aba3e25717850c26c9cd0d89d";
        Assert.Equal(abc, HashUtil.Get("abc"));
        Assert.Equal(abc, HashUtil.Get("abc"u8.ToArray()));
        // Hashing starts at the current position, so the leading "xx" stays out of the digest; the
        // stream is closed afterwards.
        var stream = new MemoryStream("xxabc"u8.ToArray()) { Position = 2 };
        Assert.Equal(abc, HashUtil.Get(stream));
        Assert.False(stream.CanRead);
        Assert.Equal("", HashUtil.ToHexString(null));
        Assert.Equal("00ab", HashUtil.ToHexString([0x00, 0xAB]));
    }
}
