/*
 * Checks that sprite atlases can be written, bundled, loaded and referred to from a template, and
 * that broken data is caught. Atlas writes an 8 x 4 pixel image with the given sprite records, and
 * Record fills in the values the tests do not vary. Tests read the bytes back through a bundle or
 * through SpriteAtlasFormat.Read. One bad sprite is left out with a warning, while a bad file as a
 * whole loads as null with an error.
 */
using System.Numerics;
using System.Text;
using Platform.UI;

namespace Platform.Tests.Assets;

public sealed class SpriteAtlasTests : EngineTestBase
{
    private static byte[] Atlas(params SpriteAtlasFormat.SpriteRecord[] sprites)
    {
        // Four bytes per pixel; setting the first and the last of each to 255 gives opaque red.
        var pixels = new byte[8 * 4 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
            pixels[i] = pixels[i + 3] = 255;
        return SpriteAtlasFormat.Write(8, 4, pixels, sprites);
    }

    /// <summary>
    /// The rectangle is in texture pixels, so it has to fit within 8 x 4 to be accepted.
    /// </summary>
    private static SpriteAtlasFormat.SpriteRecord Record(string name, float x, float y, float w, float h, float ppu = 100f) =>
        new(name, new Rect(x, y, w, h), new Vector2(0.5f, 0.5f), ppu);

    [Fact]
    public void An_atlas_in_a_bundle_gives_its_sprites_by_name_and_a_template_refers_to_it()
    {
        var template = Encoding.UTF8.GetBytes("""
            { "template": 1, "root": { "name": "Holder", "components": [
              { "type": "Platform.Tests.Assets.AtlasHolder", "values": { "atlas": { "asset": "heroes" } } } ] } }
            """);
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter()
            .Add("Assets/Res/atlases/heroes.spriteatlas", Atlas(Record("a", 0, 0, 4, 4), Record("b", 4, 0, 4, 4, 50f)), AssetKind.SpriteAtlas)
            .Add("Assets/Res/templates/Holder.template", template, AssetKind.Template)
            .ToArray())!;
        var atlas = bundle.LoadAsset<SpriteAtlas>("heroes")!;
        Assert.Equal(2, atlas.spriteCount);
        var b = atlas.GetSprite("b")!;
        Assert.Equal(new Rect(4, 0, 4, 4), b.rect);
        Assert.Same(atlas.texture, b.texture);
        // Repeated lookups must return the same Sprite, so callers may compare sprites by
        // reference.
        Assert.Same(b, atlas.GetSprite("b"));
        Assert.Null(atlas.GetSprite("c"));
        // Pixel (5, 1) lies inside sprite b, which starts at x = 4.
        Assert.Equal(new Vector4(255, 0, 0, 255), ToVector(atlas.texture.GetPixel(5, 1)));

        var holder = EngineObject.Instantiate(bundle.LoadAsset<GameObject>("Holder")!);
        Assert.Same(atlas, holder.GetComponent<AtlasHolder>()!.atlas);

        // An image shows a sprite at its native size: pixels × 100 / pixels per unit.
        var image = new GameObject("i", typeof(RectTransform)).AddComponent<Image>();
        image.sprite = b;
        // Sprite b is 4 pixels wide at 50 pixels per unit: 4 × 100 / 50 = 8.
        Assert.Equal((8f, 8f), (image.preferredWidth, image.preferredHeight));
        image.SetNativeSize();
        Assert.Equal(new Vector2(8, 8), image.rectTransform.sizeDelta);
    }

    /// <summary>
    /// Scales the 0 to 1 channels back to whole bytes, so that float error cannot spoil an exact
    /// comparison.
    /// </summary>
    private static Vector4 ToVector(Color c) => new(MathF.Round(c.r * 255), MathF.Round(c.g * 255), MathF.Round(c.b * 255), MathF.Round(c.a * 255));

    [Fact]
    public void A_sprite_outside_its_texture_is_left_out_with_a_warning()
    {
        // "out" reaches from x = 6 to 10, past the width of 8, and "flat" has no width; both get
        // the same warning.
        var atlas = SpriteAtlasFormat.Read("broken", Atlas(Record("in", 0, 0, 4, 4), Record("out", 6, 0, 4, 4), Record("flat", 0, 0, 0, 4)));
        Assert.NotNull(atlas.GetSprite("in"));
        Assert.Null(atlas.GetSprite("out"));
        Assert.Null(atlas.GetSprite("flat"));
        Assert.Equal(2, Logs.Count(l => l.Type == LogType.Warning && l.Message.Contains("lies outside its 8 x 4 texture")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(20)]
    [InlineData(-1)]
    public void Atlas_bytes_cut_short_or_broken_load_as_nothing_with_the_reason_logged(int keep)
    {
        var bytes = Atlas(Record("a", 0, 0, 4, 4));
        // A keep of 0 or more is the number of leading bytes left. With -1 the length stays and
        // the first four bytes are overwritten.
        bytes = keep < 0 ? [.. "XXXX"u8, .. bytes[4..]] : bytes[..keep];
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().Add("x.spriteatlas", bytes, AssetKind.SpriteAtlas).ToArray())!;
        Assert.Null(bundle.LoadAsset("x"));
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.StartsWith("Bad sprite atlas 'x.spriteatlas'", StringComparison.Ordinal));
    }

    [Fact]
    public void Writing_repeats_byte_for_byte_and_reads_back()
    {
        var one = Atlas(Record("a", 0, 0, 4, 4), Record("é", 4, 0, 4, 2));
        // Assert.Equal compares the arrays by content, so the writer may put nothing into the file
        // that changes from run to run.
        Assert.Equal(one, Atlas(Record("a", 0, 0, 4, 4), Record("é", 4, 0, 4, 2)));
        var atlas = SpriteAtlasFormat.Read("x", one);
        Assert.Equal(new Rect(4, 0, 4, 2), atlas.GetSprite("é")!.rect);
    }
}

/// <summary>
/// The template in the first test finds this component by its full type name and fills the field by
/// the key "atlas"; renaming either breaks that test.
/// </summary>
public sealed class AtlasHolder : MonoBehaviour
{
    public SpriteAtlas? atlas;
}
