using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Platform;

/// <summary>
/// The sprite atlas asset of resource bundles, all little-endian:
/// <code>
/// offset size  field
/// 0      4     magic "QSPA"
/// 4      2     version (1; 2 when a sprite has nine-slice borders)
/// 6      2     sprite count N
/// 8      4     texture width W
/// 12     4     texture height H
/// 16     W×H×4 RGBA pixels, top row first
/// ...          N sprite records, each: name length (2), UTF-8 name, then x, y, width, height
///              (pixels, y from the bottom row), pivot x, pivot y, pixels per unit, as float32 (4 each);
///              version 2 adds the borders left, bottom, right, top (pixels, float32)
/// </code>
/// </summary>
public static class SpriteAtlasFormat
{
    public const ushort Version = 1;
    public const ushort BorderVersion = 2;
    public const int HeaderSize = 16;
    public const int MaxSide = 8192;

    private const int VersionOffset = 4;
    private const int CountOffset = 6;
    private const int WidthOffset = 8;
    private const int HeightOffset = 12;
    private const int RecordNumbers = 7;
    private const int BorderRecordNumbers = 11;
    private const int MaxNameBytes = 1024;

    public static ReadOnlySpan<byte> Magic => "QSPA"u8;

    /// <summary>One sprite of an atlas: its area of the texture in pixels (y from the bottom), pivot and pixels per unit.</summary>
    public readonly record struct SpriteRecord(string Name, Rect Rect, Vector2 Pivot, float PixelsPerUnit, Vector4 Border = default);

    public static byte[] Write(int width, int height, ReadOnlySpan<byte> rgba, IReadOnlyList<SpriteRecord> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"bad atlas size {width}x{height}");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} pixel bytes, got {rgba.Length}", nameof(rgba));
        if (sprites.Count > ushort.MaxValue)
            throw new ArgumentException("too many sprites", nameof(sprites));
        using var ms = new MemoryStream();
        Span<byte> header = stackalloc byte[HeaderSize];
        Magic.CopyTo(header);
        var bordered = sprites.Any(static s => s.Border != Vector4.Zero);
        var perRecord = bordered ? BorderRecordNumbers : RecordNumbers;
        BinaryPrimitives.WriteUInt16LittleEndian(header[VersionOffset..], bordered ? BorderVersion : Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[CountOffset..], (ushort)sprites.Count);
        BinaryPrimitives.WriteInt32LittleEndian(header[WidthOffset..], width);
        BinaryPrimitives.WriteInt32LittleEndian(header[HeightOffset..], height);
        ms.Write(header);
        ms.Write(rgba);
        Span<byte> numbers = stackalloc byte[perRecord * 4];
        Span<byte> length = stackalloc byte[2];
        foreach (var s in sprites)
        {
            var name = Encoding.UTF8.GetBytes(s.Name);
            if (name.Length == 0 || name.Length > MaxNameBytes)
                throw new ArgumentException("a sprite name must have 1 to " + MaxNameBytes + " bytes: '" + s.Name + "'", nameof(sprites));
            BinaryPrimitives.WriteUInt16LittleEndian(length, (ushort)name.Length);
            ms.Write(length);
            ms.Write(name);
            ReadOnlySpan<float> values = [s.Rect.x, s.Rect.y, s.Rect.width, s.Rect.height, s.Pivot.X, s.Pivot.Y, s.PixelsPerUnit, s.Border.X, s.Border.Y, s.Border.Z, s.Border.W];
            for (var i = 0; i < perRecord; i++)
                BinaryPrimitives.WriteSingleLittleEndian(numbers[(i * 4)..], values[i]);
            ms.Write(numbers);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Reads an atlas. Bytes that are no atlas throw an <see cref="InvalidDataException"/> saying what
    /// is wrong; a sprite that lies outside the texture (or has no area) is left out with a warning.
    /// </summary>
    public static SpriteAtlas Read(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderSize || !data[..4].SequenceEqual(Magic))
            throw new InvalidDataException("not a sprite atlas (bad magic)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(data[VersionOffset..]);
        if (version != Version && version != BorderVersion)
            throw new InvalidDataException("unsupported sprite atlas version " + version);
        var perRecord = version == BorderVersion ? BorderRecordNumbers : RecordNumbers;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(data[CountOffset..]);
        var width = BinaryPrimitives.ReadInt32LittleEndian(data[WidthOffset..]);
        var height = BinaryPrimitives.ReadInt32LittleEndian(data[HeightOffset..]);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new InvalidDataException($"bad sprite atlas size {width}x{height}");
        var pixelBytes = width * height * 4;
        if (data.Length - HeaderSize < pixelBytes)
            throw new InvalidDataException("sprite atlas pixels cut short");
        var texture = new Texture2D(width, height) { name = name };
        texture.LoadRawTextureData(data.Slice(HeaderSize, pixelBytes));
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var pos = HeaderSize + pixelBytes;
        Span<float> v = stackalloc float[BorderRecordNumbers];
        v.Clear();
        for (var i = 0; i < count; i++)
        {
            if (data.Length - pos < 2)
                throw new InvalidDataException("sprite atlas records cut short");
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(data[pos..]);
            pos += 2;
            if (nameLength == 0 || nameLength > MaxNameBytes || data.Length - pos < nameLength + perRecord * 4)
                throw new InvalidDataException("sprite atlas records cut short");
            var spriteName = Encoding.UTF8.GetString(data.Slice(pos, nameLength));
            pos += nameLength;
            for (var k = 0; k < perRecord; k++)
                v[k] = BinaryPrimitives.ReadSingleLittleEndian(data[(pos + k * 4)..]);
            pos += perRecord * 4;
            var rect = new Rect(v[0], v[1], v[2], v[3]);
            if (!(rect.width > 0f && rect.height > 0f && rect.x >= 0f && rect.y >= 0f && rect.xMax <= width && rect.yMax <= height && v[6] > 0f))
            {
                Debug.LogWarning($"Sprite atlas '{name}': sprite '{spriteName}' lies outside its {width} x {height} texture, left out");
                continue;
            }
            var border = new Vector4(v[7], v[8], v[9], v[10]);
            if (!(border.X >= 0f && border.Y >= 0f && border.Z >= 0f && border.W >= 0f && border.X + border.Z <= rect.width && border.Y + border.W <= rect.height))
            {
                Debug.LogWarning($"Sprite atlas '{name}': the borders of sprite '{spriteName}' do not fit it, left without borders");
                border = Vector4.Zero;
            }
            var sprite = Sprite.Create(texture, rect, new Vector2(v[4], v[5]), v[6], 0, SpriteMeshType.Tight, border);
            sprite.name = spriteName;
            sprites[spriteName] = sprite;
        }
        return new SpriteAtlas(name, texture, sprites);
    }
}
