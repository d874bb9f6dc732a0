namespace Platform;

/// <summary>A texture that cameras render into.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 0)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"bad render texture size {width}x{height}");
        this.width = width;
        this.height = height;
        this.depth = depth;
    }

    public override int width { get; }

    public override int height { get; }

    public int depth { get; }

    public void Release() => World.Current.Rendering.Release(this);
}
