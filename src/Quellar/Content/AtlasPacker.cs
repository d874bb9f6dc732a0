using System.Numerics;
using Platform;

namespace Quellar.Content;

/// <summary>
/// Packs the PNG images of one folder into a sprite atlas: one texture, each image a sprite named
/// after its file (without the extension), pivot in the middle, 100 pixels per unit. Images go in
/// rows, tallest first, with a clear gap between them; the texture's sides are powers of two.
/// The same images give the same bytes. A file <see cref="BordersFile"/> beside the images gives
/// sprites nine-slice borders, one sprite a line: its name, then the left, bottom, right and top
/// borders in pixels, separated by spaces; empty lines and lines starting with "#" are skipped.
/// </summary>
internal static class AtlasPacker
{
    public const string Extension = ".spriteatlas";
    public const string BordersFile = "borders.txt";
    private const int Gap = 2;
    private const int MaxSide = SpriteAtlasFormat.MaxSide;

    /// <summary>The atlas of the images; an image that is no readable PNG, or images too large for one texture, throw naming the file.</summary>
    public static byte[] Pack(IReadOnlyList<(string Path, byte[] Data)> images, IReadOnlyDictionary<string, Vector4>? borders = null)
    {
        var decoded = new List<(string Name, DecodedImage Image)>(images.Count);
        foreach (var (path, data) in images)
        {
            if (!PngDecoder.TryDecode(data, out var image, out var error))
                throw new InvalidDataException("atlas image " + path + " is not a readable PNG: " + error);
            decoded.Add((System.IO.Path.GetFileNameWithoutExtension(path), image));
        }
        if (decoded.Count == 0)
            throw new InvalidDataException("an atlas folder without PNG images");
        var order = decoded
            .OrderByDescending(d => d.Image.Height)
            .ThenBy(d => d.Name, StringComparer.Ordinal)
            .ToList();
        var area = order.Sum(d => (long)(d.Image.Width + Gap) * (d.Image.Height + Gap));
        var width = PowerOfTwo(Math.Max(order.Max(d => d.Image.Width) + Gap, (int)Math.Ceiling(Math.Sqrt(area))));
        if (width > MaxSide)
            throw new InvalidDataException("atlas images too large for one " + MaxSide + " px texture: " + images[0].Path);
        var places = new List<(int X, int Y)>(order.Count);
        int x = 0, y = 0, rowHeight = 0;
        foreach (var (_, image) in order)
        {
            if (x + image.Width > width)
            {
                x = 0;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            places.Add((x, y));
            x += image.Width + Gap;
            rowHeight = Math.Max(rowHeight, image.Height);
        }
        var height = PowerOfTwo(y + rowHeight);
        if (height > MaxSide)
            throw new InvalidDataException("atlas images too large for one " + MaxSide + " px texture: " + images[0].Path);
        var pixels = new byte[width * height * 4];
        var sprites = new List<SpriteAtlasFormat.SpriteRecord>(order.Count);
        for (var i = 0; i < order.Count; i++)
        {
            var (name, image) = order[i];
            var (px, py) = places[i];
            for (var row = 0; row < image.Height; row++)
                image.Rgba.AsSpan(row * image.Width * 4, image.Width * 4).CopyTo(pixels.AsSpan(((py + row) * width + px) * 4));
            // Sprite rectangles count rows from the bottom; the pixels are stored from the top.
            var rect = new Rect(px, height - py - image.Height, image.Width, image.Height);
            var border = Vector4.Zero;
            if (borders is not null && borders.TryGetValue(name, out var given))
            {
                if (given.X + given.Z > image.Width || given.Y + given.W > image.Height)
                    throw new InvalidDataException($"the borders of atlas image {name} do not fit its {image.Width} x {image.Height} pixels");
                border = given;
            }
            sprites.Add(new SpriteAtlasFormat.SpriteRecord(name, rect, new Vector2(0.5f, 0.5f), 100f, border));
        }
        sprites.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return SpriteAtlasFormat.Write(width, height, pixels, sprites);
    }

    private static int PowerOfTwo(int n)
    {
        var p = 1;
        while (p < n)
            p <<= 1;
        return p;
    }

    /// <summary>The borders by sprite name of a <see cref="BordersFile"/>; a bad line throws naming the file and the line.</summary>
    public static Dictionary<string, Vector4> ReadBorders(string path, byte[] data)
    {
        var result = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        var lines = System.Text.Encoding.UTF8.GetString(data).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var v = new float[4];
            if (f.Length != 5 || !Enumerable.Range(0, 4).All(k => float.TryParse(f[k + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v[k]) && v[k] >= 0f && float.IsFinite(v[k])))
                throw new InvalidDataException($"{path}:{i + 1}: expected a sprite name and four borders of 0 or more pixels, got \"{line}\"");
            result[f[0]] = new Vector4(v[0], v[1], v[2], v[3]);
        }
        return result;
    }
}
