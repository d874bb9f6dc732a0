using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Platform.PostProcessing;

/// <summary>
/// The post-processing stack of the camera on its object. While one of its effects is enabled the camera
/// draws into a texture of the layer's own, and the effects, in the order they were added, draw that picture
/// into the camera's target (the screen when it has none); otherwise the camera draws straight to its target.
/// </summary>
/// <remarks>Main thread only. Each settings type names its renderer with <see cref="PostProcessAttribute"/>.</remarks>
public sealed class PostProcessLayer : MonoBehaviour
{
    private readonly List<IPostProcessEffectRenderer> _effects = new();

    // One context per effect, so each effect's steps are compared with its own from the frame before.
    private readonly List<PostProcessRenderContext> _contexts = new();
    private RenderTexture? _source;
    private RenderTexture? _between;

    /// <summary>The settings records in drawing order.</summary>
    public PostProcessEffectSettings[] settings
    {
        get
        {
            var all = new PostProcessEffectSettings[_effects.Count];
            for (var i = 0; i < all.Length; i++)
                all[i] = _effects[i].Settings;
            return all;
        }
    }

    /// <summary>Adds an effect drawn after those already there, with the renderer its settings type names.</summary>
    /// <exception cref="ArgumentException">The settings type names no renderer, or a renderer for other settings.</exception>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Renderer types are named by the settings types that the host assemblies keep.")]
    public PostProcessEffectSettings AddSettings(PostProcessEffectSettings effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        var type = effect.GetType();
        var renderer = type.GetCustomAttribute<PostProcessAttribute>()?.renderer
            ?? throw new ArgumentException(type.FullName + " names no effect renderer", nameof(effect));
        if (Activator.CreateInstance(renderer) is not IPostProcessEffectRenderer instance)
            throw new ArgumentException(renderer.FullName + " is no effect renderer", nameof(effect));
        try
        {
            instance.Settings = effect;
        }
        catch (InvalidCastException)
        {
            throw new ArgumentException(renderer.FullName + " does not draw " + type.FullName, nameof(effect));
        }
        _effects.Add(instance);
        _contexts.Add(new PostProcessRenderContext());
        return effect;
    }

    /// <summary>The first settings record whose type has that full name, or null.</summary>
    public PostProcessEffectSettings? GetSettings(string typeName)
    {
        foreach (var e in _effects)
        {
            if (e.Settings.GetType().FullName == typeName)
                return e.Settings;
        }
        return null;
    }

    /// <summary>Takes the effect of those settings out; false when it is not there.</summary>
    public bool RemoveSettings(PostProcessEffectSettings effect)
    {
        for (var i = 0; i < _effects.Count; i++)
        {
            if (ReferenceEquals(_effects[i].Settings, effect))
            {
                _effects.RemoveAt(i);
                _contexts.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>The camera's post-processing layer when it has an enabled effect, else null.</summary>
    internal static PostProcessLayer? ActiveOn(Camera camera)
    {
        var layer = camera.gameObject.GetComponent<PostProcessLayer>();
        if (layer is null || !layer.isActiveAndEnabled)
            return null;
        foreach (var e in layer._effects)
        {
            if (e.Settings.enabled.value)
                return layer;
        }
        return null;
    }

    /// <summary>The texture the camera draws into before the effects, made again when the size changes.</summary>
    internal RenderTexture SourceTexture(int width, int height) => Kept(ref _source, width, height);

    private static RenderTexture Kept(ref RenderTexture? texture, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (texture is { } t && t.IsAlive && t.width == width && t.height == height)
            return t;
        texture?.Release();
        texture = new RenderTexture(width, height) { name = "PostProcess" };
        return texture;
    }

    /// <summary>Runs the enabled effects from the source texture into <paramref name="destination"/> (the screen when null).</summary>
    internal void Render(Camera camera, IRenderer renderer, RenderTexture? destination)
    {
        var source = _source!;
        var last = -1;
        for (var i = 0; i < _effects.Count; i++)
        {
            if (_effects[i].Settings.enabled.value)
                last = i;
        }
        var from = source;
        for (var i = 0; i <= last; i++)
        {
            var effect = _effects[i];
            if (!effect.Settings.enabled.value)
                continue;
            // Effects before the last draw into a second kept texture, which then becomes the next one's source.
            var to = i == last ? destination : Kept(ref _between, source.width, source.height);
            if (ReferenceEquals(to, from))
                to = Kept(ref _source, source.width, source.height);
            var context = _contexts[i];
            context.camera = camera;
            context.width = from.width;
            context.height = from.height;
            context.command.Clear();
            try
            {
                effect.Render(context);
            }
            catch (Exception e)
            {
                // A failing effect passes the picture on unchanged rather than leaving its target empty.
                Debug.LogException(e);
                context.command.Clear();
                context.command.BuiltinBlit(context.source, context.destination);
            }
            renderer.RunPostProcess(context.command, from, to);
            if (to is null)
                break;
            from = to;
        }
    }

    protected override void OnDestroy()
    {
        _source?.Release();
        _between?.Release();
    }
}
