/*
 * Covers the lookup of sprites by name through SpriteAtlasManager, and the clearing of sprite
 * references by SpriteRemover. Atlas builds a small atlas in memory, and Bind creates a binder
 * that registers it under the given names when activated. Tests then ask the manager for a name
 * and compare the sprite, the entries left in atlasDic and the warnings logged.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using VantorLib;
using VantorLib.UI;

namespace Vantor.Tests.ui;

public sealed class SpriteAtlasManagerTests : VantorEngineTestBase
{
    /// <summary>
    /// One manager is shared by all these tests, so each uses sprite names of its own and removes
    /// its binders at the end; a leftover entry would change a later lookup.
    /// </summary>
    private static readonly SpriteAtlasManager s_manager = SpriteAtlasManager.Instance;

    /// <summary>
    /// Sprites sit side by side as 4 by 4 squares, so two of them need a width of 8 and 8 · 16 =
    /// 128 bytes, four per pixel. Math.Max keeps the texture 4 wide when no names are given.
    /// </summary>
    private static SpriteAtlas Atlas(string name, params string[] sprites)
    {
        var records = sprites.Select((s, i) => new SpriteAtlasFormat.SpriteRecord(s, new Rect(i * 4, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f)).ToArray();
        return SpriteAtlasFormat.Read(name, SpriteAtlasFormat.Write(Math.Max(4, sprites.Length * 4), 4, new byte[Math.Max(4, sprites.Length * 4) * 16], records));
    }

    private static SpriteAtlasBinder Bind(SpriteAtlas? atlas, params string[] names)
    {
        var go = new GameObject("binder");
        // Atlas and names must be set before the binder wakes, as it registers what it holds at
        // that moment.
        go.SetActive(false);
        var binder = go.AddComponent<SpriteAtlasBinder>();
        binder.atlas = atlas;
        binder.spNameList = names;
        go.SetActive(true);
        return binder;
    }

    private List<string> Warnings => Logs.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToList();

    [Theory]
    [InlineData(null)]
    [InlineData("never-registered")]
    public void A_missing_or_unknown_name_gives_the_white_fallback_and_one_warning(string? name)
    {
        var sprite = s_manager.GetSprite(name);
        Assert.Same(s_manager.noSprite, sprite);
        Assert.Equal((new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)), (sprite.rect, sprite.pivot));
        Assert.Equal((4, 4), (sprite.texture.width, sprite.texture.height));
        Assert.Equal(Color.white, ((Texture2D)sprite.texture).GetPixel(0, 0));
        // A null name adds nothing to the message, so the same expression fits both rows.
        Assert.Equal(["Get Sprite Fail::" + name], Warnings);
    }

    [Fact]
    public void Of_two_binders_of_one_name_the_first_serves_then_the_second_then_none()
    {
        var first = Atlas("first", "twin-hero");
        var second = Atlas("second", "twin-hero", "twin-other");
        var a = Bind(first, "twin-hero");
        var b = Bind(second, "twin-hero", "twin-other");
        Assert.Same(first.GetSprite("twin-hero"), s_manager.GetSprite("twin-hero"));

        EngineObject.Destroy(a.gameObject);
        // Destroy takes effect only at the end of the frame, so the binder's entries are still
        // there until one has run.
        Frames(1);
        Assert.Same(second.GetSprite("twin-hero"), s_manager.GetSprite("twin-hero"));

        EngineObject.Destroy(b.gameObject);
        Frames(1);
        Assert.False(s_manager.atlasDic.ContainsKey("twin-hero"));
        Assert.False(s_manager.atlasDic.ContainsKey("twin-other"));
        Assert.Same(s_manager.noSprite, s_manager.GetSprite("twin-hero"));
        // A single warning also proves that the two earlier lookups succeeded without one.
        Assert.Equal(["Get Sprite Fail::twin-hero"], Warnings);
    }

    [Fact]
    public void UnRegister_removes_only_the_first_occurrence_of_the_atlas()
    {
        var atlas = Atlas("twice", "dup-name");
        var a = Bind(atlas, "dup-name");
        var b = Bind(atlas, "dup-name");
        s_manager.UnRegister(a);
        Assert.Single(s_manager.atlasDic["dup-name"]);
        s_manager.UnRegister(b);
        Assert.False(s_manager.atlasDic.ContainsKey("dup-name"));
        // Both binders are already unregistered by hand, so destroying them also has to cope with
        // names that are gone.
        EngineObject.DestroyImmediate(a.gameObject);
        EngineObject.DestroyImmediate(b.gameObject);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_broken_atlas_or_one_lacking_the_sprite_falls_back_as_for_an_unknown_name(bool lacking)
    {
        var name = lacking ? "lacked-sprite" : "broken-atlas-sprite";
        // A null atlas is still bound under the name, so the lookup meets an entry that cannot
        // deliver a sprite.
        var binder = Bind(lacking ? Atlas("other", "something-else") : null, name);
        Assert.Same(s_manager.noSprite, s_manager.GetSprite(name));
        Assert.Equal(["Get Sprite Fail::" + name], Warnings);
        EngineObject.DestroyImmediate(binder.gameObject);
        Assert.False(s_manager.atlasDic.ContainsKey(name));
    }

    [Fact]
    public void A_sprite_remover_drops_the_sprites_when_its_object_is_destroyed()
    {
        var atlas = Atlas("r", "x");
        var go = new GameObject("shown", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        image.sprite = atlas.GetSprite("x");
        image.overrideSprite = atlas.GetSprite("x");
        // The renderer sits on another object that outlives the destroyed one, so its sprite can
        // only become null if the remover clears it.
        var other = new GameObject("sr").AddComponent<SpriteRenderer>();
        other.sprite = atlas.GetSprite("x");
        var remover = go.AddComponent<SpriteRemover>();
        remover.img = image;
        remover.spriteRenderer = other;
        // DestroyImmediate runs the remover's clean-up within the call, so no frame is needed
        // before the checks.
        EngineObject.DestroyImmediate(go);
        Assert.Null(image.sprite);
        Assert.Null(image.overrideSprite);
        Assert.Null(other.sprite);
    }
}
