/*
 * Pins down what a material stores, what it reports as a property and when it is copied. Renderers
 * share a material until `material` is read, which swaps in a private copy that `sharedMaterial`
 * then returns too. A value and a property are separate things here: with a shader that declares
 * its properties, HasProperty follows the declaration, while getters still return undeclared
 * values that were set. With a shader known only by name, HasProperty follows what was set on the
 * material. Shader lookup goes by name through the loaded shaders, so tests that add shaders use
 * names the built-in ones here do not have.
 */
using System.Numerics;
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

        // This read is the step under test: the getter makes the copy and puts it in the
        // renderer's slot, so it must come before the colour is changed. Assigning
        // `sharedMaterial` above made no copy.
        var own = a.material!;
        own.color = Color.red;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        // The copy carries over values set before the split, even `_Speed`, which was set on the
        // shared material by name alone.
        Assert.Equal(2f, own.GetFloat("_Speed"));
        Assert.Same(shared.shader, own.shader);
        // Renderer `b` still shows white, so turning the copy red reached neither the shared
        // material nor its other user.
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
        // Emptying the caller's slot after the assignment shows that the renderer does not keep
        // the caller's array, only the materials that were in it.
        given[0] = null;
        Assert.Equal([m1, m2], r.sharedMaterials);

        var clone = EngineObject.Instantiate(r);
        Assert.Equal([m1, m2], clone.sharedMaterials);
        // Cloning must not count as a read of `material`: the source still holds m1 itself, and so
        // does the clone.
        Assert.Same(m1, r.sharedMaterial);
    }

    [Fact]
    public void Shaders_are_found_by_name_among_the_loaded_ones()
    {
        Assert.NotNull(Shader.Find("UI/Default"));
        Assert.Null(Shader.Find("Custom/Glow"));
        var glow = Shader.Load("Custom/Glow");
        Assert.Same(glow, Shader.Find("Custom/Glow"));
        // Unloading only takes the shader out of the name lookup. The object stays alive, so a
        // material that still refers to it does not lose it.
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

    /// <summary>
    /// Each row is a shader, a property and whether the shader declares it. The false rows matter
    /// as much as the true ones: `_SpdMuti` is declared by Quellar/Effect but not by
    /// Quellar/Sprite.
    /// </summary>
    public static TheoryData<string, string, bool> BuiltInDeclarations => new()
    {
        { "Quellar/Effect", "_TintColor", true },
        { "Quellar/Effect", "_ClickPower", true },
        { "Quellar/Effect", "_SpdMuti", true },
        { "Quellar/Sprite", "_TintColor", true },
        { "Quellar/Sprite", "_ClickPower", true },
        { "Quellar/Sprite", "_SpdMuti", false },
        { "Quellar/Unlit", "_TintColor", false },
        { "Quellar/Unlit", "_ClickPower", false },
        { "Quellar/Unlit", "_MainTex", true },
        { "Sprites/Default", "_Color", true },
        { "Unlit/Texture", "_Color", false },
    };

    /// <summary>Setting a value never makes a property the shader lacks: effects look for their properties this way.</summary>
    [Theory]
    [MemberData(nameof(BuiltInDeclarations))]
    public void A_built_in_shaders_materials_have_exactly_its_declared_properties(string shader, string property, bool declared)
    {
        var m = new Material(Shader.Find(shader)!);
        Assert.Equal(declared, m.HasProperty(property));
        // The value is stored and read back as 0.25 even when the shader lacks the property, yet
        // HasProperty keeps its answer, also in a copy that took over the stored value.
        m.SetFloat(property, 0.25f);
        Assert.Equal(declared, m.HasProperty(property));
        Assert.Equal(0.25f, m.GetFloat(property));
        Assert.Equal(declared, new Material(m).HasProperty(property));
    }

    [Fact]
    public void A_new_material_starts_with_the_declared_defaults_and_a_new_shader_adds_only_what_is_missing()
    {
        var glow = Shader.Load("Test/Glow",
        [
            ShaderProperty.Color("_TintColor", new Color(0.5f, 0.5f, 0.5f, 0.5f)),
            ShaderProperty.Float("_Power", 2f),
            ShaderProperty.Vector("_Tiling", new Vector4(1f, 4f, 0f, 0f)),
            ShaderProperty.FloatArray("_Points", 3),
            ShaderProperty.Texture("_MainTex"),
        ]);
        Assert.Equal(5, glow.GetPropertyCount());
        // Indices follow the order of declaration from zero, so 2 is the third entry; a name that
        // is not declared gives -1.
        Assert.Equal(("_Tiling", ShaderPropertyType.Vector), (glow.GetPropertyName(2), glow.GetPropertyType(2)));
        Assert.Equal(-1, glow.FindPropertyIndex("_Missing"));

        var m = new Material(glow);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), m.GetColor("_TintColor"));
        Assert.Equal(2f, m.GetFloat("_Power"));
        Assert.Equal(new Vector4(1f, 4f, 0f, 0f), m.GetVector("_Tiling"));
        // A float array is declared by length alone and starts as that many zeros, here three.
        Assert.Equal(new float[3], m.GetFloatArray("_Points")!);
        Assert.Null(m.mainTexture);
        Assert.True(m.HasProperty("_MainTex"));

        m.SetFloat("_Power", 5f);
        // Swapping the shader fills gaps only: `_Power` was set to 5 and keeps it over the new
        // default of 9, while `_Speed` had no value and takes 3.
        m.shader = Shader.Load("Test/Other", [ShaderProperty.Float("_Power", 9f), ShaderProperty.Float("_Speed", 3f)]);
        Assert.Equal(5f, m.GetFloat("_Power"));
        Assert.Equal(3f, m.GetFloat("_Speed"));
        Assert.False(m.HasProperty("_Tiling"));
        // The old shader's `_Tiling` value outlives the swap although it is no longer a property,
        // so HasProperty and the getter disagree on purpose.
        Assert.Equal(new Vector4(1f, 4f, 0f, 0f), m.GetVector("_Tiling"));
    }

    [Fact]
    public void A_shader_known_only_by_name_has_the_properties_its_material_was_given()
    {
        var m = new Material(Shader.Load("Custom/Stage"));
        // Loading by name without a property list leaves the shader declaring nothing, which is
        // what makes HasProperty depend on the values set below, whatever their kind.
        Assert.False(m.shader!.declaresProperties);
        Assert.False(m.HasProperty("_Air"));
        m.SetColor("_Air", Color.red);
        m.SetFloatArray("_Steps", [1f, 2f]);
        m.SetTexture("_Noise", Texture2D.whiteTexture);
        Assert.True(m.HasProperty("_Air"));
        Assert.True(m.HasProperty("_Steps"));
        Assert.True(m.HasProperty("_Noise"));
        // A property with an empty name is refused with an exception while the shader is being set
        // up, not later when a material uses it.
        Assert.Throws<ArgumentException>(() => Shader.Load("Custom/Bad", [ShaderProperty.Float("")]));
    }

    [Fact]
    public void A_copy_holds_its_own_arrays_and_the_same_textures()
    {
        var m = new Material(Shader.Find("Quellar/Effect")!);
        m.SetFloatArray("_Points", [1f, 0f]);
        m.SetVector("_Tiling", new Vector4(2f, 3f, 0f, 0f));
        m.mainTexture = Texture2D.whiteTexture;
        var copy = new Material(m);
        // Giving the copy a new array leaves the source at [1, 0]. Textures are assets, so both
        // materials point at the same one.
        copy.SetFloatArray("_Points", [0f, 1f]);
        Assert.Equal([1f, 0f], m.GetFloatArray("_Points")!);
        Assert.Equal(new Vector4(2f, 3f, 0f, 0f), copy.GetVector("_Tiling"));
        Assert.Same(Texture2D.whiteTexture, copy.mainTexture);
        Assert.Same(m.shader, copy.shader);
    }
}
