/*
 * Checks that a JSON material asset becomes a Material with its shader, values and textures, and
 * what happens when the text is bad or names something missing. Bundle wraps one text as a bundle
 * under a given name, and the assertions read the loaded Material and the Logs list. A malformed
 * text loads as null with an error, whereas an unknown shader or texture costs a warning and the
 * material still loads. References such as "spark" are resolved by name across the bundles loaded
 * so far, so a texture's bundle has to be loaded before the material.
 */
using System.Numerics;
using System.Text;
using Platform;

namespace Platform.Tests.Assets;

public sealed class MaterialAssetTests : EngineTestBase
{
    /// <summary>
    /// Has a comment, a trailing comma, a colour without alpha and a vector of two numbers, so the
    /// reader's tolerance and fill-in values are tested along with the plain cases.
    /// </summary>
    private const string Sparks = """
        { "material": 1,
          "shader": "Quellar/Effect",
          // Comments and trailing commas are allowed, as in templates.
          "textures": { "_MainTex": { "asset": "spark" } },
          "colors": { "_TintColor": [1, 0.5, 0.25] },
          "floats": { "_ClickPower": 0.3, },
          "vectors": { "_Offset": [1, 2] },
          "floatArrays": { "_Points": [0, 1, 0.5] } }
        """;

    /// <summary>
    /// Names the material by asset name and leaves the second slot null; both slots must survive
    /// instantiation.
    /// </summary>
    private const string Unit = """
        { "template": 1,
          "root": { "name": "Unit", "components": [
            { "type": "Platform.SpriteRenderer", "values": { "sharedMaterials": [ { "asset": "Sparks" }, null ] } } ] } }
        """;

    private static byte[] Png() => Imaging.PngDecoderTests.MakePng(2, 2, 6, 4, 0, static (x, y, c) => 200);

    /// <summary>
    /// The kind follows from the extension of the name, so ".material" and ".template" reach
    /// different loaders.
    /// </summary>
    private static AssetBundle Bundle(string name, string text) =>
        AssetBundle.LoadFromMemory(new AssetBundleWriter().Add(name, Encoding.UTF8.GetBytes(text), AssetBundleWriter.KindOf(name)).ToArray())!;

    [Fact]
    public void A_material_asset_reads_its_shader_values_and_textures_from_loaded_bundles_and_a_template_shares_it()
    {
        // The result is not kept: the bundle stays loaded, and the material finds "spark" in it by
        // name.
        AssetBundle.LoadFromMemory(new AssetBundleWriter().Add("images/spark.png", Png(), AssetKind.Texture).ToArray());
        var bundle = Bundle("materials/Sparks.material", Sparks);
        Assert.Equal(AssetKind.Material, AssetBundleWriter.KindOf("materials/Sparks.material"));

        var m = bundle.LoadAsset<Material>("Sparks")!;
        Assert.NotNull(m);
        Assert.Equal("Sparks", m.name);
        Assert.Same(Shader.Find("Quellar/Effect"), m.shader);
        // The asset lists three components, and the missing alpha becomes 1.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), m.GetColor("_TintColor"));
        Assert.Equal(0.3f, m.GetFloat("_ClickPower"));
        // Left out: the shader's default.
        Assert.Equal(0f, m.GetFloat("_SpdMuti"));
        // A vector shorter than four numbers is filled up with zeros.
        Assert.Equal(new Vector4(1f, 2f, 0f, 0f), m.GetVector("_Offset"));
        Assert.Equal([0f, 1f, 0.5f], m.GetFloatArray("_Points")!);
        Assert.Equal((2, 2), (m.mainTexture!.width, m.mainTexture.height));
        Assert.Same(m, bundle.LoadAsset("Sparks"));
        // The effect shader declares neither: kept, and named in a warning each.
        Assert.False(m.HasProperty("_Offset"));
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message == "Material 'materials/Sparks.material': shader Quellar/Effect declares no _Offset");
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.EndsWith("declares no _Points", StringComparison.Ordinal));

        var unit = Bundle("Unit.template", Unit).LoadAsset<GameObject>("Unit")!;
        var clone = EngineObject.Instantiate(unit).GetComponent<SpriteRenderer>()!;
        // The clone holds the very same Material object, so a change to it shows in each user of
        // the asset.
        Assert.Equal([m, null], clone.sharedMaterials);
        // Reading material, unlike sharedMaterials, gives a separate instance.
        Assert.NotSame(m, clone.material);
    }

    /// <summary>
    /// Each row pairs a text with the start of its error message. Where that start ends in a colon
    /// and a space, the reason after it is left unchecked; the other rows pin the reason too.
    /// Several rows give a value of the wrong JSON type for its section, such as a number where a
    /// colour array belongs.
    /// </summary>
    public static TheoryData<string, string> BadMaterials => new()
    {
        { "{ \"shader\": ", "Bad material 'bad.material': " },
        { "[1, 2]", "Bad material 'bad.material': not a JSON object" },
        { "{ \"colors\": {} }", "Bad material 'bad.material': no \"shader\" name" },
        { "{ \"material\": 2, \"shader\": \"Quellar/Effect\" }", "Bad material 'bad.material': unsupported material version 2" },
        { "{ \"shader\": \"Quellar/Effect\", \"floats\": [1] }", "Bad material 'bad.material': \"floats\" is not an object" },
        { "{ \"shader\": \"Quellar/Effect\", \"floats\": { \"_ClickPower\": \"high\" } }", "Bad material 'bad.material': " },
        { "{ \"shader\": \"Quellar/Effect\", \"colors\": { \"_TintColor\": 1 } }", "Bad material 'bad.material': " },
        { "{ \"shader\": \"Quellar/Effect\", \"colors\": { \"_TintColor\": {} } }", "Bad material 'bad.material': " },
        { "{ \"shader\": \"Quellar/Effect\", \"vectors\": { \"_Tiling\": { \"ref\": \"x\" } } }", "Bad material 'bad.material': " },
        { "{ \"shader\": \"Quellar/Floor\", \"floatArrays\": { \"_Points\": null } }", "Bad material 'bad.material': " },
        { "{ \"shader\": \"Quellar/Effect\", \"textures\": { \"_MainTex\": 3 } }", "Bad material 'bad.material': " },
    };

    [Theory]
    [MemberData(nameof(BadMaterials))]
    public void A_bad_material_loads_as_nothing_with_the_reason_logged(string text, string message)
    {
        // The file name is fixed because the expected messages quote it.
        Assert.Null(Bundle("bad.material", text).LoadAsset("bad"));
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_material_whose_shader_or_texture_is_missing_loads_with_a_warning_and_keeps_its_values()
    {
        var m = Bundle("odd.material", """
            { "shader": "Custom/Lost", "textures": { "_MainTex": { "asset": "nowhere" } }, "floats": { "_Air": 2 } }
            """).LoadAsset<Material>("odd")!;
        // The material gets a shader object carrying the requested name, although Shader.Find does
        // not know it.
        Assert.Equal("Custom/Lost", m.shader!.name);
        Assert.Null(Shader.Find("Custom/Lost"));
        Assert.Equal(2f, m.GetFloat("_Air"));
        // With an unloaded shader a stored value counts as a property, while the loaded effect
        // shader in the first test denies _Offset, which it does not declare.
        Assert.True(m.HasProperty("_Air"));
        Assert.Null(m.mainTexture);
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message == "Material 'odd.material' names a shader that is not loaded: Custom/Lost");
        // A material's missing texture is reported with the same wording as a template's missing
        // asset.
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message == "Template asset not found: nowhere");
    }
}
