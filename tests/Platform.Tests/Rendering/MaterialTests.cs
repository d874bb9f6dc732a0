using Platform.UI;

namespace Platform.Tests.Rendering;

public sealed class MaterialTests : EngineTestBase
{
    [Fact]
    public void Reading_a_renderers_material_gives_it_its_own_copy_once_and_leaves_the_shared_one_alone()
    {
        var shared = new Material(Shader.Find("Sprites/Default")!);
        shared.SetFloat("_Speed", 2f);
        var a = new GameObject("a").AddComponent<SpriteRenderer>();
        var b = new GameObject("b").AddComponent<SpriteRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        var own = a.material!;
        own.color = Color.red;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(2f, own.GetFloat("_Speed"));
        Assert.Same(shared.shader, own.shader);
        Assert.Equal(Color.white, b.sharedMaterial!.color);
        Assert.False(shared.HasProperty("_Missing"));
    }

    [Fact]
    public void The_material_array_setter_takes_the_array_as_shared_and_clones_copy_no_instance()
    {
        var m1 = new Material(Shader.Find("UI/Default")!);
        var m2 = new Material(Shader.Find("Unlit/Texture")!);
        var r = new GameObject("r").AddComponent<SpriteRenderer>();
        var given = new Material?[] { m1, m2 };
        r.materials = given;
        given[0] = null;
        Assert.Equal([m1, m2], r.sharedMaterials);

        var clone = EngineObject.Instantiate(r);
        Assert.Equal([m1, m2], clone.sharedMaterials);
        Assert.Same(m1, r.sharedMaterial);
    }

    [Fact]
    public void Shaders_are_found_by_name_among_the_loaded_ones()
    {
        Assert.NotNull(Shader.Find("UI/Default"));
        Assert.Null(Shader.Find("Custom/Glow"));
        var glow = Shader.Load("Custom/Glow");
        Assert.Same(glow, Shader.Find("Custom/Glow"));
        Shader.Unload(glow);
        Assert.Null(Shader.Find("Custom/Glow"));
        Assert.True(glow.IsAlive);
    }

    [Fact]
    public void The_built_in_white_texture_is_four_by_four_white()
    {
        var white = Texture2D.whiteTexture;
        Assert.Equal((4, 4), (white.width, white.height));
        Assert.Equal(Color.white, white.GetPixel(3, 0));
        Assert.Same(white, Texture2D.whiteTexture);
    }
}
