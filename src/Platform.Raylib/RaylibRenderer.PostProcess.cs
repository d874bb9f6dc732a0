using System.Numerics;
using Platform.PostProcessing;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <remarks>
/// Runs post-processing command lists: named temporary textures come from a pool kept by size and filter,
/// full-screen draws run one pass program with the values the step recorded, copies draw without blending.
/// A pass that has no program (or does not compile) is logged once and copies its source instead.
/// </remarks>
internal sealed partial class RaylibRenderer
{
    private readonly Dictionary<string, RenderTexture2D> _temporaries = new(StringComparer.Ordinal);
    private readonly List<(int Width, int Height, FilterMode Filter, RenderTexture2D Texture)> _pool = new();
    private readonly Dictionary<(string, int), Raylib_cs.Shader?> _passPrograms = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public void RunPostProcess(CommandBuffer commands, RenderTexture source, RenderTexture? destination)
    {
        Rlgl.DrawRenderBatchActive();
        if (_inShader)
        {
            EndShaderMode();
            _inShader = false;
        }
        // Leaves the target (and its clip) as a frame's end does; the target is taken up again at the end.
        EndFrame();
        var list = commands.commands;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            switch (c.kind)
            {
                case PostProcessCommandKind.GetTemporaryTexture:
                    if (_temporaries.Remove(c.name, out var earlier))
                        ToPool(earlier);
                    _temporaries[c.name] = FromPool(c.width, c.height, c.filter);
                    break;
                case PostProcessCommandKind.ReleaseTemporaryTexture:
                    if (_temporaries.Remove(c.name, out var released))
                        ToPool(released);
                    break;
                case PostProcessCommandKind.DrawFullScreen:
                    if (Resolve(c.source, source, destination, out var from) && Resolve(c.destination, source, destination, out var into))
                        Blit(from, into, PassProgram(c.shaderName, c.pass), c);
                    break;
                case PostProcessCommandKind.Copy:
                    if (Resolve(c.source, source, destination, out var copyFrom) && Resolve(c.destination, source, destination, out var copyInto))
                        Blit(copyFrom, copyInto, null, c);
                    break;
            }
        }
        // Textures a list forgot to release go back to the pool, so none is lost between frames.
        foreach (var leftover in _temporaries.Values)
            ToPool(leftover);
        _temporaries.Clear();
        BeginTextureMode(_target is null ? _screen : TargetOf(_target));
        _inTarget = true;
    }

    private bool Resolve(RenderTargetIdentifier id, RenderTexture source, RenderTexture? destination, out RenderTexture2D texture)
    {
        switch (id.name)
        {
            case PostProcessRenderContext.SourceName:
                texture = TargetOf(source);
                return true;
            case PostProcessRenderContext.DestinationName:
                texture = destination is null ? _screen : TargetOf(destination);
                return true;
        }
        if (id.name is not null && _temporaries.TryGetValue(id.name, out texture))
            return true;
        WarnOnce("post-processing names the texture " + id.name + ", which it did not get; the step is skipped");
        texture = default;
        return false;
    }

    private static void Blit(RenderTexture2D from, RenderTexture2D into, Raylib_cs.Shader? program, PostProcessCommand step)
    {
        BeginTextureMode(into);
        Rlgl.DisableColorBlend();
        if (program is { } shader)
        {
            BeginShaderMode(shader);
            // Recorded steps hold dictionaries; walking them as such keeps the enumerators off the heap.
            if (step.floats is Dictionary<string, float> floats)
            {
                foreach (var (name, value) in floats)
                    SetFloat(shader, name, value);
            }
            if (step.vectors is Dictionary<string, Vector4> vectors)
            {
                foreach (var (name, value) in vectors)
                    SetVector(shader, name, value);
            }
        }
        // Render textures lie upside down; reading one flipped and writing it the same way keeps it as it was.
        var w = from.Texture.Width;
        var h = from.Texture.Height;
        DrawTexturePro(from.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, into.Texture.Width, into.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        if (program is not null)
            EndShaderMode();
        Rlgl.EnableColorBlend();
        EndTextureMode();
    }

    private Raylib_cs.Shader? PassProgram(string? shaderName, int pass)
    {
        var key = (shaderName ?? "", pass);
        if (_passPrograms.TryGetValue(key, out var known))
            return known;
        Raylib_cs.Shader? program = null;
        if (BlurShaders.PassSource(shaderName, pass) is { } source)
            program = Compile(source, $"pass {pass} of {shaderName} did not compile; it copies its source instead");
        else
            Debug.LogWarning($"{shaderName} has no program for pass {pass}; it copies its source instead");
        _passPrograms[key] = program;
        return program;
    }

    /// <summary>The program of a fragment stage over raylib's vertex stage, or null with <paramref name="failure"/> logged.</summary>
    private static Raylib_cs.Shader? Compile(string fragment, string failure)
    {
        var loaded = LoadShaderFromMemory(null, fragment);
        if (loaded.Id != 0 && loaded.Id != Rlgl.GetShaderIdDefault())
            return loaded;
        Debug.LogWarning(failure);
        return null;
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // Colours blend as usual, but coverage adds up ("over"), so what a camera draws into a texture keeps an opaque
    // picture opaque and a raw image showing it does not let the background through its soft edges.
    private static void BlendOver()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
    }

    // A camera target samples as its filter mode says now; a change reaches the texture at its next use.
    private static RenderTexture2D Filtered(RenderTexture rt, TextureHandle handle)
    {
        if (handle.Filter != rt.filterMode)
        {
            SetTextureFilter(handle.Target.Texture, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            handle.Filter = rt.filterMode;
        }
        return handle.Target;
    }

    private static bool s_warnedInvalidTarget;

    // Without framebuffer objects nothing drawn into a texture shows; the window still runs, and says so once.
    private static void WarnIfInvalid(RenderTexture2D texture, int width, int height)
    {
        if (IsRenderTextureValid(texture) || s_warnedInvalidTarget)
            return;
        s_warnedInvalidTarget = true;
        Debug.LogWarning($"a {width} x {height} render texture could not be made; what cameras and post-processing draw into it stays blank");
    }

    private void WarnOnce(string message)
    {
        if (_warned.Add(message))
            Debug.LogWarning(message);
    }

    private RenderTexture2D FromPool(int width, int height, FilterMode filter)
    {
        for (var i = 0; i < _pool.Count; i++)
        {
            var e = _pool[i];
            if (e.Width == width && e.Height == height && e.Filter == filter)
            {
                _pool.RemoveAt(i);
                return e.Texture;
            }
        }
        var texture = LoadRenderTexture(width, height);
        WarnIfInvalid(texture, width, height);
        SetTextureFilter(texture.Texture, filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        _filters[texture.Id] = filter;
        return texture;
    }

    private readonly Dictionary<uint, FilterMode> _filters = new();

    // Enough for a few effects' textures; beyond it the oldest go, so sizes no longer asked for do not pile up.
    private const int PoolLimit = 16;

    private void ToPool(RenderTexture2D texture)
    {
        if (_pool.Count >= PoolLimit)
        {
            var oldest = _pool[0].Texture;
            _pool.RemoveAt(0);
            _filters.Remove(oldest.Id);
            UnloadRenderTexture(oldest);
        }
        _pool.Add((texture.Texture.Width, texture.Texture.Height, _filters.GetValueOrDefault(texture.Id), texture));
    }

    private static void SetBlurUniforms(Raylib_cs.Shader shader, Material material)
    {
        SetFloat(shader, "_BlurX", material.GetFloat("_BlurX"));
        SetFloat(shader, "_BlurY", material.GetFloat("_BlurY"));
    }

    private void DisposePostProcess()
    {
        foreach (var t in _temporaries.Values)
            UnloadRenderTexture(t);
        _temporaries.Clear();
        foreach (var e in _pool)
            UnloadRenderTexture(e.Texture);
        _pool.Clear();
        _filters.Clear();
        foreach (var p in _passPrograms.Values)
        {
            if (p is { } shader)
                UnloadShader(shader);
        }
        _passPrograms.Clear();
    }
}
