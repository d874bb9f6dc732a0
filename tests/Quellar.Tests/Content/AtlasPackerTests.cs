/*
 * Checks the atlas packer against real images of the checkout: it packs them, reads the bytes back
 * through SpriteAtlasFormat and compares sprites, borders and pixels with the sources. Borders
 * come from a small text format parsed by ReadBorders and passed to Pack as an optional second
 * argument. The last test goes through ContentBuilder instead, to see that a broken image stops a
 * whole build.
 */
using Platform;
using Quellar.Content;

namespace Quellar.Tests.Content;

[Collection("content-build")]
public sealed class AtlasPackerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random part gives each test its own folder.
    /// The path is only computed here, and a test that needs the folder creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quellar-atlas-tests", Guid.NewGuid().ToString("N"));

    private static string ContentFile(string relative) => Path.Combine(ContentCommand.FindCheckout()!, ContentCommand.ContentFolder, relative);

    /// <summary>
    /// Each image is paired with its relative path, since the packer names a sprite after the file:
    /// "atlases/heroes/knight.png" is looked up as "knight".
    /// </summary>
    private static List<(string, byte[])> Images(params string[] relative) => relative.Select(r => (r, File.ReadAllBytes(ContentFile(r)))).ToList();

    [Fact]
    public void A_borders_file_gives_sprites_nine_slice_borders_and_without_one_the_atlas_keeps_its_first_version()
    {
        var images = Images("atlases/heroes/knight.png", "atlases/heroes/mage.png");
        var plain = AtlasPacker.Pack(images);
        // The format version is the 16-bit number at byte 4. Packing without borders must keep the
        // first version, and only an atlas with borders carries BorderVersion.
        Assert.Equal(SpriteAtlasFormat.Version, BitConverter.ToUInt16(plain, 4));
        Assert.Equal(System.Numerics.Vector4.Zero, SpriteAtlasFormat.Read("plain", plain).GetSprite("knight")!.border);

        // The comment line and the blank line give no entry, and mage is left out on purpose to
        // show that an unlisted sprite gets a zero border.
        var borders = AtlasPacker.ReadBorders("borders.txt", "# frames\nknight 8 4 8 4\n\n"u8.ToArray());
        var bytes = AtlasPacker.Pack(images, borders);
        Assert.Equal(SpriteAtlasFormat.BorderVersion, BitConverter.ToUInt16(bytes, 4));
        var atlas = SpriteAtlasFormat.Read("bordered", bytes);
        Assert.Equal(new System.Numerics.Vector4(8, 4, 8, 4), atlas.GetSprite("knight")!.border);
        Assert.Equal(System.Numerics.Vector4.Zero, atlas.GetSprite("mage")!.border);
        // Giving one sprite a border must not move another in the layout.
        Assert.Equal(SpriteAtlasFormat.Read("plain", plain).GetSprite("mage")!.rect, atlas.GetSprite("mage")!.rect);
    }

    [Theory]
    [InlineData("knight 8 4 8")]
    [InlineData("knight 8 4 8 x")]
    [InlineData("knight -1 0 0 0")]
    public void A_bad_borders_line_is_refused_naming_its_file_and_line(string line)
    {
        // The valid comment line in front makes the bad line the second, hence the ":2:" in the
        // message.
        var e = Assert.Throws<InvalidDataException>(() => AtlasPacker.ReadBorders("atlases/ui/borders.txt", System.Text.Encoding.UTF8.GetBytes("# ok\n" + line)));
        Assert.StartsWith("atlases/ui/borders.txt:2:", e.Message);
        // ReadBorders sees only text and cannot know an image's size, so borders of 900 and 900
        // that do not fit the knight are refused later, by Pack.
        Assert.Throws<InvalidDataException>(() => AtlasPacker.Pack(Images("atlases/heroes/knight.png"), new Dictionary<string, System.Numerics.Vector4> { ["knight"] = new(900, 0, 900, 0) }));
    }

    [Fact]
    public void Packed_sprites_hold_their_images_pixels_apart_from_each_other_and_pack_to_the_same_bytes()
    {
        var images = Images("atlases/heroes/knight.png", "atlases/heroes/mage.png", "images/emblem.png", "images/icon.png", "atlases/heroes/rogue.png");
        var bytes = AtlasPacker.Pack(images);
        Assert.Equal(bytes, AtlasPacker.Pack(images));

        var atlas = SpriteAtlasFormat.Read("test", bytes);
        var texture = atlas.texture;
        // A power of two has a single bit set, so n & (n - 1) is zero: 256 & 255 gives 0, while
        // 384 & 383 gives 256.
        Assert.Equal(0, texture.width & (texture.width - 1));
        Assert.Equal(0, texture.height & (texture.height - 1));
        var rects = new List<Rect>();
        foreach (var (path, data) in images)
        {
            Assert.True(PngDecoder.TryDecode(data, out var image, out _));
            var sprite = atlas.GetSprite(Path.GetFileNameWithoutExtension(path))!;
            Assert.Equal((image.Width, image.Height), ((int)sprite.rect.width, (int)sprite.rect.height));
            Assert.Equal(100f, sprite.pixelsPerUnit);
            // The decoder's pixels are the oracle: rows from the top; sprite rectangles count rows from the bottom.
            foreach (var (x, y) in new[] { (0, 0), (image.Width - 1, image.Height - 1), (image.Width / 2, image.Height / 3) })
            {
                // Four bytes a pixel, row after row: in an image 10 wide, pixel (2, 3) starts at
                // (3 * 10 + 2) * 4 = 128.
                var i = (y * image.Width + x) * 4;
                Color32 expected = new(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
                // Flips the row. For a sprite at y 16 with height 32, yMax is 48, so image row 0
                // is texture row 47 and image row 31 is texture row 16.
                Color32 actual = texture.GetPixel((int)sprite.rect.x + x, (int)sprite.rect.yMax - 1 - y);
                Assert.Equal(expected, actual);
            }
            // Two rectangles overlap when each starts before the other ends, on both axes. The
            // comparisons are strict, so touching edges pass, and the sprite is added only
            // afterwards so that it is not compared with itself.
            Assert.DoesNotContain(rects, r => r.xMin < sprite.rect.xMax && sprite.rect.xMin < r.xMax && r.yMin < sprite.rect.yMax && sprite.rect.yMin < r.yMax);
            rects.Add(sprite.rect);
        }
    }

    [Fact]
    public void An_unreadable_image_stops_the_content_build_naming_the_file()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "atlases", "bad"));
        // A good image sits beside the broken one, so the message has to pick out the right file.
        File.Copy(ContentFile("atlases/heroes/knight.png"), Path.Combine(content, "atlases", "bad", "good.png"));
        File.WriteAllText(Path.Combine(content, "atlases", "bad", "broken.png"), "not a png");
        var e = Assert.Throws<InvalidDataException>(() => new ContentBuilder(content, Path.Combine(_dir, "out"), TextWriter.Null).Build());
        Assert.Contains("atlases/bad/broken.png", e.Message);
    }

    public void Dispose()
    {
        try
        {
            // Only one test creates the folder, so for the others it is missing here and that is
            // ignored.
            Directory.Delete(_dir, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
