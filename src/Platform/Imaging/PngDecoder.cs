/*
 * Turns the bytes of a PNG file into RGBA pixels, answering bad input with false and an error
 * text. TryDecode checks the signature, walks the chunks to collect header, palette and compressed
 * data, and refuses unsupported forms before it allocates the pixel buffers. It then inflates into
 * one raw buffer, has Unfilter restore the rows in place, and expands each pixel by colour type.
 * The order matters, since Unfilter needs the complete raw buffer and the expansion needs restored
 * bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Platform;

/// <summary>
/// Reads non-interlaced PNG images of 8 bits per channel (grey, grey with alpha, RGB, RGBA, palette)
/// into RGBA bytes. Anything else, or a damaged file, is refused with a reason.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Exactly 8192 x 8192 still passes. At four bytes a pixel that is 268,435,456 bytes, so the
    /// int arithmetic on buffer offsets below cannot overflow.
    /// </summary>
    private const int MaxPixels = 64 * 1024 * 1024;

    // Deflate never expands by more than about 1032 to 1; the slack covers the zlib header and the end of the stream.
    private const int MaxInflateRatio = 1032;
    private const int InflateSlack = 1024;

    public static bool TryDecode(ReadOnlySpan<byte> data, out DecodedImage image, out string error)
    {
        image = null!;
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature))
        {
            error = "not a PNG file";
            return false;
        }
        int width = 0, height = 0, bitDepth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var compressed = new MemoryStream();
        var pos = 8;
        var sawEnd = false;
        // A chunk is a four-byte length, a four-byte type, the body and a four-byte checksum,
        // which is stepped over; hence 12 bytes besides the body. Fewer than 12 bytes left end the
        // walk without an error.
        while (pos + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The first test keeps the casts to int below valid, and the sum is done in long so a
            // huge length cannot wrap round and pass.
            if (length > int.MaxValue || pos + 12 + (long)length > data.Length)
            {
                error = "truncated chunk";
                return false;
            }
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, (int)length);
            pos += 12 + (int)length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (body.Length < 13)
                {
                    error = "short header";
                    return false;
                }
                // A dimension above int.MaxValue comes out negative here and fails the size check
                // below, as does a file without a header, whose size stays 0x0.
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colorType = body[9];
                interlace = body[12];
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                paletteAlpha = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The compressed stream may be split over several chunks at any byte, so the
                // pieces are joined in file order before inflating.
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                sawEnd = true;
                break;
            }
        }
        if (!sawEnd && compressed.Length == 0)
        {
            error = "no image data";
            return false;
        }
        // The product is taken in long: 65536 x 65536 would wrap to 0 in int and slip under the
        // limit.
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
        {
            error = $"bad image size {width}x{height}";
            return false;
        }
        if (bitDepth != 8 || interlace != 0)
        {
            error = $"unsupported PNG form (bit depth {bitDepth}, interlace {interlace})";
            return false;
        }
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || (colorType == 3 && palette is null))
        {
            error = $"unsupported colour type {colorType}";
            return false;
        }
        var stride = width * channels;
        // Each row carries one filter byte ahead of its pixels: an RGB image 2 wide and 3 high has
        // a stride of 6 and needs (6 + 1) * 3 = 21 bytes.
        var rawLength = (long)(stride + 1) * height;
        // A header may declare far more than its compressed data can hold: refuse before allocating for it.
        if (rawLength > compressed.Length * MaxInflateRatio + InflateSlack)
        {
            error = "image data ends early";
            return false;
        }
        var raw = new byte[rawLength];
        try
        {
            compressed.Position = 0;
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            var read = 0;
            // One Read may return less than asked, so the loop goes on until the buffer is full or
            // 0 marks the stream's end.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                    break;
                read += n;
            }
            if (read < raw.Length)
            {
                error = "image data ends early";
                return false;
            }
        }
        catch (InvalidDataException e)
        {
            error = "damaged image data: " + e.Message;
            return false;
        }
        if (!Unfilter(raw, stride, height, channels, out error))
            return false;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                switch (colorType)
                {
                    case 0:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = row[x];
                        rgba[o + 3] = 255;
                        break;
                    case 2:
                        rgba[o] = row[x * 3];
                        rgba[o + 1] = row[x * 3 + 1];
                        rgba[o + 2] = row[x * 3 + 2];
                        rgba[o + 3] = 255;
                        break;
                    case 3:
                        var index = row[x];
                        if (index * 3 + 2 >= palette!.Length)
                        {
                            error = "palette index out of range";
                            return false;
                        }
                        rgba[o] = palette[index * 3];
                        rgba[o + 1] = palette[index * 3 + 1];
                        rgba[o + 2] = palette[index * 3 + 2];
                        // The alpha table may be shorter than the palette; entries past its end
                        // are opaque.
                        rgba[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    case 4:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = row[x * 2];
                        rgba[o + 3] = row[x * 2 + 1];
                        break;
                    default:
                        row.Slice(x * 4, 4).CopyTo(rgba.AsSpan(o));
                        break;
                }
            }
        }
        image = new DecodedImage(width, height, rgba);
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Adds to each byte a prediction from bytes already restored: a one pixel to the left, b
    /// above, c above left, each 0 outside the image. Rows must run top down and bytes left to
    /// right, since later ones read earlier results. Sums keep their low eight bits, so 200 + 100
    /// gives 44.
    /// </summary>
    private static bool Unfilter(byte[] raw, int stride, int height, int bpp, out string error)
    {
        for (var y = 0; y < height; y++)
        {
            var start = y * (stride + 1);
            var filter = raw[start];
            var row = raw.AsSpan(start + 1, stride);
            var prior = y == 0 ? Span<byte>.Empty : raw.AsSpan(start - stride, stride);
            for (var i = 0; i < stride; i++)
            {
                int a = i >= bpp ? row[i - bpp] : 0;
                int b = y > 0 ? prior[i] : 0;
                int c = i >= bpp && y > 0 ? prior[i - bpp] : 0;
                row[i] = filter switch
                {
                    0 => row[i],
                    1 => (byte)(row[i] + a),
                    2 => (byte)(row[i] + b),
                    3 => (byte)(row[i] + ((a + b) >> 1)),
                    4 => (byte)(row[i] + Paeth(a, b, c)),
                    _ => row[i],
                };
            }
            if (filter > 4)
            {
                error = $"unknown row filter {filter}";
                return false;
            }
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 100, b = 50, c =
    /// 50 the estimate is 100 and a wins; for 100, 120, 110 it is 110 and c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
