namespace Platform.Raylib;

/// <summary>
/// The GLSL 330 blur programs, fragment stages over raylib's default vertex stage. Tap offsets count in texels
/// of the sampled texture, whose size the programs read with <c>textureSize</c>.
/// </summary>
internal static class BlurShaders
{
    private const string Head = BuiltInShaders.Head;

    /// <summary>The rig's blur: a 5 × 5 tent of taps spaced by "_BlurX" and "_BlurY" texels.</summary>
    public const string Rig = Head + """

        uniform float _BlurX;
        uniform float _BlurY;
        void main()
        {
            vec2 spacing = vec2(_BlurX, _BlurY) / vec2(textureSize(texture0, 0));
            vec4 sum = vec4(0.0);
            float weights = 0.0;
            for (int j = -2; j <= 2; j++)
            {
                for (int i = -2; i <= 2; i++)
                {
                    float w = (3.0 - abs(float(i))) * (3.0 - abs(float(j)));
                    sum += texture(texture0, fragTexCoord + vec2(float(i), float(j)) * spacing) * w;
                    weights += w;
                }
            }
            finalColor = sum / weights * fragColor * colDiffuse;
        }
        """;

    /// <summary>Pass 0 of "Hidden/Legacy/Blur": the average of the four source texels around the pixel.</summary>
    public const string LegacyDownsample = Head + """

        void main()
        {
            vec2 t = 1.0 / vec2(textureSize(texture0, 0));
            vec4 c = texture(texture0, fragTexCoord + t * vec2(0.5, 0.5))
                + texture(texture0, fragTexCoord + t * vec2(-0.5, 0.5))
                + texture(texture0, fragTexCoord + t * vec2(0.5, -0.5))
                + texture(texture0, fragTexCoord + t * vec2(-0.5, -0.5));
            finalColor = c * 0.25 * fragColor * colDiffuse;
        }
        """;

    /// <summary>Pass 1 of "Hidden/Legacy/Blur": four taps at ±"_Parameter" texels (x the positive, y the negative offset).</summary>
    public const string LegacyBlur = Head + """

        uniform vec4 _Parameter;
        void main()
        {
            vec2 t = 1.0 / vec2(textureSize(texture0, 0));
            float a = _Parameter.x;
            float b = _Parameter.y;
            vec4 c = texture(texture0, fragTexCoord + t * vec2(a, a))
                + texture(texture0, fragTexCoord + t * vec2(b, a))
                + texture(texture0, fragTexCoord + t * vec2(a, b))
                + texture(texture0, fragTexCoord + t * vec2(b, b));
            finalColor = c * 0.25 * fragColor * colDiffuse;
        }
        """;

    public const string RigShaderName = "Quellar/RigBlur";

    public const string LegacyShaderName = "Hidden/Legacy/Blur";

    /// <summary>The fragment source of one pass of a post-processing shader, or null when it has none.</summary>
    public static string? PassSource(string? shaderName, int pass) => (shaderName, pass) switch
    {
        (LegacyShaderName, 0) => LegacyDownsample,
        (LegacyShaderName, 1) => LegacyBlur,
        _ => null,
    };
}
