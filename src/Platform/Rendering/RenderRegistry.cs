namespace Platform;

/// <summary>The cameras and renderers that are enabled and active, the loaded shaders, the built-in white texture, and textures waiting for release.</summary>
internal sealed class RenderRegistry
{
    public RenderRegistry()
    {
        WhiteTexture = new Texture2D(4, 4) { name = "White" };
        WhiteTexture.Fill(Color.white);
        foreach (var name in Shader.BuiltInNames)
            Shaders[name] = new Shader(name, BuiltInShaderProperties.Of(name));
    }

    public Texture2D WhiteTexture { get; }

    public Dictionary<string, Shader> Shaders { get; } = new(StringComparer.Ordinal);

    /// <summary>The built-in meshes made so far this run, by name.</summary>
    public Dictionary<string, Mesh> BuiltInMeshes { get; } = new(StringComparer.Ordinal);

    private readonly List<Renderer> _renderers = new();
    private readonly List<Texture> _released = new();

    public List<Camera> Cameras { get; } = new();

    public List<Projector> Projectors { get; } = new();

    public List<Renderer> Renderers => _renderers;

    public void AddRenderer(Renderer r) => _renderers.Add(r);

    public void RemoveRenderer(Renderer r) => _renderers.Remove(r);

    public void Release(Texture t)
    {
        if (t.BackendHandle is not null)
            _released.Add(t);
    }

    public void FlushReleases(IRenderer renderer)
    {
        foreach (var t in _released)
            renderer.Release(t);
        _released.Clear();
    }
}
