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

    /// <summary>Texture × vertex colour seen through the stage air, for meshes; sprites mix the air themselves.</summary>
    public const string StageAir = Head + Air + """

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            c.rgb = air(c.rgb);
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

    public const string FloorName = "Quellar/Floor";

    /// <summary>
    /// The stage air (see <see cref="Platform.StageAir"/>) for meshes: mixed towards "_Air" by the fragment's view
    /// depth, 1 / gl_FragCoord.w under a perspective projection. An unset "_Air" (alpha 0) leaves the colour alone.
    /// </summary>
    private const string Air = """

        uniform vec4 _Air;
        uniform float _StartZ;
        uniform float _Step;
        vec3 air(vec3 rgb)
        {
            float d = 1.0 / gl_FragCoord.w;
            float f = _Step > 0.0 ? clamp((d - _StartZ) / _Step, 0.0, 1.0) : (d >= _StartZ ? 1.0 : 0.0);
            return mix(rgb, _Air.rgb, f * clamp(_Air.a, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// The battle floor: cell (floor(u × "_GridInRow"), floor(v × "_Tiling".y × "_GridInLine")) with v from the
    /// mesh's bottom; a cell whose "_Points" entry (column + row × "_GridInRow", 700 entries in 175 vectors) is 1
    /// is cut out; darker grid lines at cell borders; the texture repeated by "_Tiling".
    /// </summary>
    public const string Floor = Head + Air + """

        uniform float _GridInRow;
        uniform float _GridInLine;
        uniform vec4 _Tiling;
        uniform vec4 _Points[175];
        void main()
        {
            vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
            float columns = max(_GridInRow, 1.0);
            vec2 grid = vec2(uv.x * columns, uv.y * _Tiling.y * _GridInLine);
            vec2 cell = floor(grid);
            int index = int(cell.x + cell.y * columns);
            if (cell.x >= 0.0 && cell.x < columns && index >= 0 && index < 700 && _Points[index / 4][index % 4] > 0.5)
                discard;
            vec2 f = fract(grid);
            vec2 w = max(fwidth(grid), vec2(1e-4)) * 1.5;
            float edge = min(min(f.x, 1.0 - f.x) / w.x, min(f.y, 1.0 - f.y) / w.y);
            vec4 c = texture(texture0, vec2(uv.x * _Tiling.x, 1.0 - uv.y * _Tiling.y)) * fragColor * colDiffuse;
            c.rgb *= mix(0.55, 1.0, clamp(edge, 0.0, 1.0));
            c.rgb = air(c.rgb);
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
        FloorName => Floor,
        Platform.StageAir.ShaderName => StageAir,
        _ => null,
    };
}
