namespace Platform.Raylib;

/// <summary>
/// The GLSL 330 programs of the built-in shaders, fragment stages over raylib's default vertex stage.
/// Their uniforms carry the material property names, so a material's properties set them by name.
/// </summary>
internal static class BuiltInShaders
{
    /// <summary>The declarations raylib's default vertex stage feeds every fragment stage.</summary>
    internal const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """;

    /// <summary>Texture × vertex colour, brightened towards white by "_ClickPower".</summary>
    public const string Sprite = Head + """

        uniform float _ClickPower;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            c.rgb = mix(c.rgb, vec3(1.0), clamp(_ClickPower, 0.0, 1.0) * 0.6);
            finalColor = c;
        }
        """;

    /// <summary>Texture × vertex colour, no tint.</summary>
    public const string Unlit = Head + """

        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        }
        """;

    /// <summary>Texture × vertex colour × "_TintColor", brightened by "_ClickPower", scrolled along u at "_SpdMuti" per second.</summary>
    public const string Effect = Head + """

        uniform vec4 _TintColor;
        uniform float _ClickPower;
        uniform float _SpdMuti;
        uniform float _Time;
        void main()
        {
            vec2 uv = vec2(fragTexCoord.x + _Time * _SpdMuti, fragTexCoord.y);
            vec4 c = texture(texture0, uv) * fragColor * colDiffuse * _TintColor;
            c.rgb = mix(c.rgb, vec3(1.0), clamp(_ClickPower, 0.0, 1.0) * 0.6);
            finalColor = c;
        }
        """;

    /// <summary>The fragment source of a built-in shader, or null for a shader drawn with raylib's default.</summary>
    public static string? SourceOf(string? shaderName) => shaderName switch
    {
        "Quellar/Sprite" => Sprite,
        "Quellar/Unlit" => Unlit,
        "Quellar/Effect" => Effect,
        BlurShaders.RigShaderName => BlurShaders.Rig,
        _ => null,
    };
}
