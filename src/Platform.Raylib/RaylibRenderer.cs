/*
 * Draws 2D quads, triangles and text through rlgl batches into an off-screen picture, which is
 * later scaled into the window. A frame runs BeginFrame, then any mix of SetTarget, SetClip,
 * SetMaterial and draw calls, then EndFrame, and last Present, which shows the finished picture
 * and hands it to the window for screenshots. Textures and render targets get their GL objects on
 * first use and keep them in BackendHandle until Release. The flags for an open target, scissor
 * and shader mirror raylib's global state, so raylib's Begin and End calls must stay paired
 * through these methods.
 */
using System.Numerics;
using Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Draws into a design-resolution target, then scales that picture into the window. Its font atlas is
/// Raylib's default font, read back once into an ordinary texture, with the font's own glyph metrics.
/// </summary>
internal sealed partial class RaylibRenderer(RaylibWindow window) : IRenderer, IFontAtlas, IDisposable
{
    /// <summary>
    /// Primitive modes passed to Rlgl.Begin: DrawQuad emits four vertices under the first,
    /// DrawTriangles three per triangle under the second.
    /// </summary>
    private const int Quads = 7;
    private const int Triangles = 4;

    private RenderTexture2D _screen;
    /// <summary>
    /// RenderTexture2D is a struct and cannot be null, so this flag tells whether _screen holds a
    /// loaded target that may be drawn or unloaded.
    /// </summary>
    private bool _hasScreen;
    /// <summary>
    /// Null stands for _screen, not for "no target"; whether a texture mode is open at all is told
    /// by _inTarget.
    /// </summary>
    private RenderTexture? _target;
    private bool _inTarget;
    private bool _clipped;
    /// <summary>
    /// A null value records a name that has no usable program, so that it is looked up and compiled
    /// only once.
    /// </summary>
    private readonly Dictionary<string, Raylib_cs.Shader?> _programs = new(StringComparer.Ordinal);
    private bool _inShader;

    private sealed class TextureHandle
    {
        public uint Id;
        public TextureWrapMode? Wrap;
        /// <summary>
        /// The texture's Version at upload time; Upload compares it with the current one to notice
        /// changed pixels.
        /// </summary>
        public int Version;
        public RenderTexture2D Target;
        public bool IsTarget;
        public FilterMode Filter;
    }

    public void BeginFrame(int width, int height)
    {
        // The picture is kept between frames and reallocated only when the design size changes;
        // the old one is unloaded first so its GPU memory is not leaked.
        if (!_hasScreen || _screen.Texture.Width != width || _screen.Texture.Height != height)
        {
            if (_hasScreen)
                UnloadRenderTexture(_screen);
            _screen = LoadRenderTexture(width, height);
            _hasScreen = true;
        }
        _target = null;
        _depthCamera = null;
        BeginTextureMode(_screen);
        _inTarget = true;
        BlendOver();
    }

    public void SetTarget(RenderTexture? target)
    {
        // Rebinding the current target would only end and reopen the same mode. The _inTarget test
        // matters after EndFrame, when _target may still match although nothing is bound.
        if (ReferenceEquals(target, _target) && _inTarget)
            return;
        if (_inTarget)
            EndTextureMode();
        _target = target;
        _depthCamera = null;
        BeginTextureMode(target is null ? _screen : TargetOf(target));
        _inTarget = true;
    }

    // Clearing is immediate while quads wait in rlgl's batch: the batch so far goes first, or a later clear would wipe it.
    public void Clear(Color color)
    {
        Rlgl.DrawRenderBatchActive();
        ClearBackground(ToNative(color));
    }

    // Raylib's scissor takes target pixels with y down and flips them for the bound target itself.
    public void SetClip(Rect? clip)
    {
        // Scissor modes do not nest here, so the old clip is ended before a new one starts; a null
        // clip therefore just removes clipping.
        if (_clipped)
            EndScissorMode();
        _clipped = clip is not null;
        if (clip is not { } r)
            return;
        // Edges round outwards so partly covered pixels stay visible: xMin 10.4 and xMax 20.2 give
        // 10 to 21, a width of 11. An inverted rectangle gets size 0 rather than a negative one.
        var x0 = (int)MathF.Floor(r.xMin);
        var y0 = (int)MathF.Floor(r.yMin);
        var x1 = (int)MathF.Ceiling(r.xMax);
        var y1 = (int)MathF.Ceiling(r.yMax);
        BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The GL texture to draw with, uploading pixels when needed; render targets are stored upside down.</summary>
    private static bool TryResolve(Texture? texture, out uint id, out bool flipV)
    {
        flipV = false;
        switch (texture)
        {
            // No texture means rlgl's default white one, so the tint alone gives the colour.
            case null:
                id = Rlgl.GetTextureIdDefault();
                return true;
            case RenderTexture rt:
                id = TargetOf(rt).Texture.Id;
                flipV = true;
                return true;
            case Texture2D t:
                id = Upload(t);
                return true;
            // An unknown kind of texture yields false, and the callers then draw nothing.
            default:
                id = 0;
                return false;
        }
    }

    public void DrawQuad(Texture? texture, in Quad quad, Color tint)
    {
        if (!TryResolve(texture, out var id, out var flipV))
            return;
        var uv0 = quad.UvTopLeft;
        var uv1 = quad.UvBottomRight;
        // Mirrors v for upside-down targets: a quad spanning 0 to 0.25 samples 1 to 0.75 instead.
        if (flipV)
        {
            uv0.Y = 1f - uv0.Y;
            uv1.Y = 1f - uv1.Y;
        }
        var c = ToNative(tint);
        BeginWithTexture(Quads, id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // The corners go round the quad's edge, top left, bottom left, bottom right, top right;
        // swapping two neighbours would make it cross itself.
        Vertex(quad.TopLeft, uv0.X, uv0.Y);
        Vertex(quad.BottomLeft, uv0.X, uv1.Y);
        Vertex(quad.BottomRight, uv1.X, uv1.Y);
        Vertex(quad.TopRight, uv1.X, uv0.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (!TryResolve(texture, out var id, out var flipV))
            return;
        BeginWithTexture(Triangles, id);
        // Indices are read in threes and an incomplete last group is ignored: 7 indices give two
        // triangles.
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var index = indices[i + k];
                // The unsigned comparison catches negative indices together with those past the
                // end, since -1 becomes 4294967295.
                if ((uint)index >= (uint)vertices.Length)
                    continue;
                var v = vertices[index];
                Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
                Vertex(v.Position, v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // rlgl starts a new draw call for a new texture before Begin, but a Begin that changes the primitive
    // mode puts the default texture back; set it again then, when the new call has no vertices yet.
    private static void BeginWithTexture(int mode, uint id)
    {
        Rlgl.SetTexture(id);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(id);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Letter spacing is a tenth of the font size, so size 20 gets 2. MeasureText and
    /// CharacterSpacing use the same ratio and must change with it, or measured widths would no
    /// longer match the drawn text.
    /// </summary>
    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) =>
        DrawTextEx(GetFontDefault(), text, topLeft, fontSize, fontSize / 10f, ToNative(color));

    public Vector2 MeasureText(string text, float fontSize) => MeasureTextEx(GetFontDefault(), text, fontSize, fontSize / 10f);

    /// <remarks>
    /// Uniforms apply to a whole batch, so the batch drawn so far is flushed before a material's values are set.
    /// A program that does not compile is logged once and its draws use raylib's default shader.
    /// </remarks>
    public void SetMaterial(Material? material)
    {
        // Program is null for no material, for a shader without a name and for one without a
        // usable program; all three fall back to the default shader.
        var program = material is null ? null : ProgramOf(material.shader?.name);
        if (program is null)
        {
            if (_inShader)
            {
                // Quads still waiting in the batch belong to the old shader, so they are drawn
                // before it is ended.
                Rlgl.DrawRenderBatchActive();
                EndShaderMode();
                _inShader = false;
            }
            return;
        }
        var shader = program.Value;
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(shader);
        _inShader = true;
        // A material without a tint gets white, which leaves colours unchanged when multiplied.
        SetColor(shader, "_TintColor", material!.HasProperty("_TintColor") ? material.GetColor("_TintColor") : Color.white);
        SetFloat(shader, "_ClickPower", material.GetFloat("_ClickPower"));
        SetFloat(shader, "_SpdMuti", material.GetFloat("_SpdMuti"));
        SetFloat(shader, "_Time", (float)GetTime());
        SetBlurUniforms(shader, material);
        SetMeshUniforms(shader, material);
        SetColor(shader, Platform.StageAir.AirProperty, material.GetColor(Platform.StageAir.AirProperty));
        SetFloat(shader, Platform.StageAir.StartProperty, material.GetFloat(Platform.StageAir.StartProperty));
        SetFloat(shader, Platform.StageAir.StepProperty, material.GetFloat(Platform.StageAir.StepProperty));
    }

    private Raylib_cs.Shader? ProgramOf(string? name)
    {
        if (name is null)
            return null;
        // A hit may be a cached null, which also returns here and avoids compiling and logging
        // again.
        if (_programs.TryGetValue(name, out var known))
            return known;
        var program = BuiltInShaders.SourceOf(name) is { } source
            ? Compile(source, "Shader " + name + " did not compile; its materials draw with the default shader")
            : null;
        _programs[name] = program;
        return program;
    }

    private static void SetFloat(Raylib_cs.Shader shader, string name, float value)
    {
        // The location is negative when the program has no active uniform of that name. Skipping
        // it lets SetMaterial offer the same set of values to every program.
        var loc = GetShaderLocation(shader, name);
        if (loc >= 0)
            SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
    }

    private static void SetColor(Raylib_cs.Shader shader, string name, Color c) => SetVector(shader, name, new Vector4(c.r, c.g, c.b, c.a));

    private static void SetVector(Raylib_cs.Shader shader, string name, Vector4 value)
    {
        var loc = GetShaderLocation(shader, name);
        if (loc >= 0)
            SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec4);
    }

    private Platform.Texture2D? _fontTexture;
    /// <summary>
    /// Kept apart from _fontTexture because a failed read leaves that null; without the flag each
    /// access would retry and warn again.
    /// </summary>
    private bool _fontRead;
    private Font _font;
    private bool _hasFont;

    // Raylib loads its default font with the window, and it stays for the whole run.
    private Font DefaultFont
    {
        get
        {
            if (!_hasFont)
            {
                _font = GetFontDefault();
                // The font counts as cached only once it has a texture, so a read made before the
                // window has loaded it is repeated on the next access.
                _hasFont = _font.Texture.Id != 0;
            }
            return _font;
        }
    }

    public Platform.Texture2D? FontTexture
    {
        get
        {
            if (!_fontRead)
            {
                _fontRead = true;
                _fontTexture = ReadFontAtlas();
            }
            return _fontTexture;
        }
    }

    /// <summary>
    /// At least 1, so that a font that is not loaded does not report a size of zero.
    /// </summary>
    public float FontBaseSize => Math.Max(1, DefaultFont.BaseSize);

    // The spacing DrawTextEx is given above, so both text kinds measure alike.
    public float CharacterSpacing(float fontSize) => fontSize / 10f;

    /// <summary>
    /// True only when the font has this very codepoint. Otherwise raylib's fallback glyph is still
    /// written to the out value, so a caller may draw it; only a font without glyphs gives the
    /// default value.
    /// </summary>
    public unsafe bool TryGetGlyph(int codepoint, out FontGlyph glyph)
    {
        var font = DefaultFont;
        if (font.GlyphCount == 0)
        {
            glyph = default;
            return false;
        }
        var index = GetGlyphIndex(font, codepoint);
        var info = font.Glyphs[index];
        var rec = font.Recs[index];
        var pad = font.GlyphPadding;
        // The box grows by the padding on each side and its origin moves back to match: with
        // padding 1, an 8 by 10 cell at (20, 30) becomes 10 by 12 at (19, 29).
        glyph = new FontGlyph(info.OffsetX - pad, info.OffsetY - pad, rec.Width + 2 * pad, rec.Height + 2 * pad,
            info.AdvanceX, rec.X - pad, rec.Y - pad);
        return info.Value == codepoint;
    }

    private unsafe Platform.Texture2D? ReadFontAtlas()
    {
        var font = DefaultFont;
        if (font.Texture.Id == 0)
        {
            Debug.LogWarning("Raylib has no default font texture; rich texts draw their characters as plain quads");
            return null;
        }
        var image = LoadImageFromTexture(font.Texture);
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                Debug.LogWarning("the default font's atlas could not be read back; rich texts draw their characters as plain quads");
                return null;
            }
            // Conversion to four bytes per pixel must come before the copy, whose length is width
            // * height * 4; a 128 by 128 atlas gives 65536 bytes.
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var texture = new Platform.Texture2D(image.Width, image.Height) { name = "raylib default font" };
            texture.LoadRawTextureData(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
            return texture;
        }
        finally
        {
            // The image is native memory outside the garbage collector, so it is freed on the
            // early return and on exceptions too.
            UnloadImage(image);
        }
    }

    public void Release(Texture texture)
    {
        // Textures that were never uploaded or drawn have no handle, and releasing them does
        // nothing.
        if (texture.BackendHandle is not TextureHandle h)
            return;
        if (h.IsTarget)
            UnloadRenderTexture(h.Target);
        else
            Rlgl.UnloadTexture(h.Id);
        // With the handle gone, a second Release does nothing and a later draw creates the GL
        // object anew.
        texture.BackendHandle = null;
    }

    public void EndFrame()
    {
        // Both flags are cleared as their modes end, so a repeated call has no effect and the next
        // BeginFrame starts unclipped.
        if (_clipped)
        {
            EndScissorMode();
            _clipped = false;
        }
        if (_inTarget)
        {
            EndTextureMode();
            _inTarget = false;
        }
    }

    /// <summary>Shows the design picture letterboxed in the window.</summary>
    public void Present()
    {
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        if (_hasScreen)
        {
            var w = _screen.Texture.Width;
            var h = _screen.Texture.Height;
            var (offset, scale) = window.Letterbox(w, h);
            // The negative source height turns the bottom-up render target upright; the area
            // around the destination keeps the black clear colour.
            DrawTexturePro(_screen.Texture, new Rectangle(0, 0, w, -h), new Rectangle(offset.X, offset.Y, w * scale, h * scale), Vector2.Zero, 0f, Raylib_cs.Color.White);
            // The window only remembers this picture for screenshots; unloading it stays the
            // renderer's task.
            window.SetLastFrame(_screen);
        }
        EndDrawing();
    }

    private static unsafe uint Upload(Texture2D t)
    {
        // An unchanged Version reuses the GL texture; otherwise the old one is unloaded and all
        // pixels are sent again under a new id.
        if (t.BackendHandle is TextureHandle h && h.Version == t.Version)
            return h.Id;
        fixed (byte* p = t.Pixels)
        {
            if (t.BackendHandle is TextureHandle old && !old.IsTarget)
            {
                Rlgl.UnloadTexture(old.Id);
            }
            var id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
            t.BackendHandle = new TextureHandle { Id = id, Version = t.Version };
            return id;
        }
    }

    /// <summary>
    /// Creates the GL target on first use, at the size the render texture has then, and returns the
    /// stored one afterwards.
    /// </summary>
    private static RenderTexture2D TargetOf(RenderTexture rt)
    {
        if (rt.BackendHandle is TextureHandle { IsTarget: true } h)
            return Filtered(rt, h);
        var target = LoadRenderTexture(rt.width, rt.height);
        WarnIfInvalid(target, rt.width, rt.height);
        rt.BackendHandle = h = new TextureHandle { Id = target.Texture.Id, Target = target, IsTarget = true, Filter = (FilterMode)(-1) };
        return Filtered(rt, h);
    }

    private static Raylib_cs.Color ToNative(Color c)
    {
        Color32 b = c;
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }

    /// <summary>
    /// Unloading needs a live GL context, so this must run before the window is disposed. Names
    /// cached without a program hold null and are skipped.
    /// </summary>
    public void Dispose()
    {
        if (_hasScreen)
        {
            UnloadRenderTexture(_screen);
            _hasScreen = false;
        }
        foreach (var program in _programs.Values)
        {
            if (program is { } p)
                UnloadShader(p);
        }
        _programs.Clear();
        DisposePostProcess();
    }
}
