namespace Platform;

/// <summary>Base of images the renderer can draw.</summary>
public abstract class Texture : EngineObject
{
    public abstract int width { get; }

    public abstract int height { get; }

    /// <summary>How meshes sample the texture outside 0 to 1; sprites and interfaces keep to their rectangles.</summary>
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The backend's own object for this texture, made on first draw.</summary>
    internal object? BackendHandle;

    /// <summary>Bumped whenever the pixels change, so the backend knows to upload them again.</summary>
    internal int Version;

    internal override void OnDestroyed()
    {
        World.Current.Rendering.Release(this);
        BackendHandle = null;
    }
}
