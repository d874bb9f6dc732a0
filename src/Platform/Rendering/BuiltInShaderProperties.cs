using System.Numerics;

namespace Platform;

/// <summary>The properties the built-in shaders declare, with the values new materials start with.</summary>
internal static class BuiltInShaderProperties
{
    private static readonly ShaderProperty[] s_air =
    [
        ShaderProperty.Color(StageAir.AirProperty, new Color(1f, 1f, 1f, 0f)), ShaderProperty.Float(StageAir.StartProperty),
        ShaderProperty.Float(StageAir.StepProperty, 1f),
    ];

    private static readonly Dictionary<string, ShaderProperty[]> s_byShader = new(StringComparer.Ordinal)
    {
        ["UI/Default"] = [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", Color.white)],
        ["Sprites/Default"] = [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", Color.white)],
        ["Unlit/Texture"] = [ShaderProperty.Texture("_MainTex")],
        ["Unlit/Transparent"] = [ShaderProperty.Texture("_MainTex")],
        ["Quellar/Sprite"] =
        [
            ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", Color.white),
            ShaderProperty.Color("_TintColor", Color.white), ShaderProperty.Float("_ClickPower"),
        ],
        ["Quellar/Unlit"] = [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", Color.white)],
        ["Quellar/Effect"] =
        [
            ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", Color.white),
            ShaderProperty.Color("_TintColor", Color.white), ShaderProperty.Float("_ClickPower"), ShaderProperty.Float("_SpdMuti"),
        ],
        // The camera rig's blur: taps spaced by these many texels.
        ["Quellar/RigBlur"] =
        [
            ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", Color.white),
            ShaderProperty.Float("_BlurX"), ShaderProperty.Float("_BlurY"),
        ],
        // The post-processing blur: tap offsets in texels, positive in x, negative in y.
        ["Hidden/Legacy/Blur"] = [ShaderProperty.Texture("_MainTex"), ShaderProperty.Vector("_Parameter", Vector4.Zero)],
        // The battle floor: its grid, the texture's repeat, and one flag per cell (1 cuts the cell out).
        ["Quellar/Floor"] =
        [
            ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", Color.white),
            ShaderProperty.Float("_GridInRow", 1f), ShaderProperty.Float("_GridInLine", 1f),
            ShaderProperty.Vector("_Tiling", new Vector4(1f, 1f, 0f, 0f)), ShaderProperty.FloatArray("_Points", 700),
            .. s_air,
        ],
        // The stage air: a colour (its alpha the strength, 0 none) reached from a view distance over a step.
        [StageAir.ShaderName] = [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", Color.white), .. s_air],
    };

    /// <summary>The declarations of a built-in shader, or null for a name this build does not declare.</summary>
    public static ShaderProperty[]? Of(string shaderName) => s_byShader.GetValueOrDefault(shaderName);
}
