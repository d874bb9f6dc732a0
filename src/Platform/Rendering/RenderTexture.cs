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

    /// <summary>How the texture is sampled where it is drawn: bilinear by default; point keeps each texel's colour whole.</summary>
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public void Release() => World.Current.Rendering.Release(this);
}
