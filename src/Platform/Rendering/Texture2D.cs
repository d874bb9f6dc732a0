namespace Platform;

/// <summary>A texture with pixels in memory (RGBA, rows from the top).</summary>
public sealed class Texture2D : Texture
{
    private int _width;
    private int _height;
    private byte[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"bad texture size {width}x{height}");
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>The run's built-in 4 × 4 white texture.</summary>
    public static Texture2D whiteTexture => World.Current.Rendering.WhiteTexture;

    public override int width => _width;

    public override int height => _height;

    /// <summary>Pixel bytes, RGBA, top row first.</summary>
    internal ReadOnlySpan<byte> Pixels => _pixels;

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            return;
        Color32 c = color;
        var i = ((_height - 1 - y) * _width + x) * 4;
        _pixels[i] = c.r;
        _pixels[i + 1] = c.g;
        _pixels[i + 2] = c.b;
        _pixels[i + 3] = c.a;
    }

    /// <summary>Reads a pixel; y counts from the bottom row, as texture coordinates do.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, _width - 1);
        y = Math.Clamp(y, 0, _height - 1);
        var i = ((_height - 1 - y) * _width + x) * 4;
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void Fill(Color color)
    {
        Color32 c = color;
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = c.r;
            _pixels[i + 1] = c.g;
            _pixels[i + 2] = c.b;
            _pixels[i + 3] = c.a;
        }
        Version++;
    }

    /// <summary>Replaces the pixels with RGBA bytes, top row first.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException($"expected {_pixels.Length} bytes, got {rgba.Length}", nameof(rgba));
        rgba.CopyTo(_pixels);
        Version++;
    }

    /// <summary>Decodes a PNG image into this texture, resizing it; false (and the texture unchanged) when the data is not a readable PNG.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!PngDecoder.TryDecode(data, out var image, out var error))
        {
            Debug.LogWarning("Texture2D.LoadImage: " + error);
            return false;
        }
        _width = image.Width;
        _height = image.Height;
        _pixels = image.Rgba;
        Version++;
        return true;
    }

    /// <summary>Marks the pixel changes made with <see cref="SetPixel"/> for upload.</summary>
    public void Apply() => Version++;
}
