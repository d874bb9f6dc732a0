/*
 * Builds small PNG files in memory and checks what PngDecoder does with good, cut and lying ones.
 * MakePng filters each row, compresses the rows and wraps them in chunks through Chunk, which
 * takes its checksum from Crc. The pixel function given to MakePng is also the source of the
 * expected values, so a decoded image can be compared with no stored sample. The damage tests
 * start from such a file and then either overwrite header fields or cut it short.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Platform;

namespace Platform.Tests.Imaging;

public sealed class PngDecoderTests
{
    // Builds a PNG with the given row filter, compressed with the platform's zlib.
    internal static byte[] MakePng(int width, int height, byte colorType, int channels, byte filter, Func<int, int, int, byte> pixel)
    {
        // Each row goes in as one filter byte followed by width * channels filtered bytes, so a 5
        // x 4 RGBA image gives 4 * 21 = 84 bytes before compression.
        var raw = new MemoryStream();
        var prior = new byte[width * channels];
        for (var y = 0; y < height; y++)
        {
            var row = new byte[width * channels];
            for (var x = 0; x < width; x++)
            {
                for (var c = 0; c < channels; c++)
                    row[x * channels + c] = pixel(x, y, c);
            }

            raw.WriteByte(filter);
            for (var i = 0; i < row.Length; i++)
            {
                // The left neighbour is the same channel one whole pixel back, and counts as zero
                // for the first pixel. Both neighbours are unfiltered bytes widened to int, so a +
                // b in filter 3 cannot wrap before it is halved, while each difference wraps
                // modulo 256 in the cast.
                int a = i >= channels ? row[i - channels] : 0;
                int b = prior[i];
                raw.WriteByte(filter switch
                {
                    1 => (byte)(row[i] - a),
                    2 => (byte)(row[i] - b),
                    3 => (byte)(row[i] - ((a + b) >> 1)),
                    _ => row[i],
                });
            }
            // The next row must be filtered against the plain bytes of this one, not against what
            // was written to the stream.
            prior = row;
        }
        var z = new MemoryStream();
        // Disposing the compressor writes its final data into z, so it has to happen before
        // z.ToArray is read.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
            zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = colorType;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers the type and the body but not the length, so the running value is
        // chained over both arrays and inverted once at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    [Fact]
    public void A_header_larger_than_its_data_can_fill_is_refused_before_the_image_is_made()
    {
        // 8192 x 8192 RGBA declared over a few bytes of image data: 256 MiB if believed.
        var png = MakePng(1, 1, 6, 4, 0, (_, _, _) => 0);
        // The width sits at byte 16, after 8 bytes of signature, 4 of length and 4 of type; the
        // height follows at 20. The header's checksum is not recomputed, yet the error expected
        // below is the one about the image data.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 8192);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 8192);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(PngDecoder.TryDecode(png, out _, out var error));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "the declared image was allocated");
        Assert.Equal("image data ends early", error);
    }

    [Theory]
    [InlineData(6, 4, 0)]
    [InlineData(6, 4, 1)]
    [InlineData(6, 4, 2)]
    [InlineData(6, 4, 3)]
    [InlineData(2, 3, 1)]
    [InlineData(0, 1, 2)]
    public void Decodes_each_filter_and_colour_type(byte colorType, int channels, byte filter)
    {
        // The cast wraps: x 4, y 3, c 3 gives 148 + 33 + 210 = 391, stored as 135.
        static byte Value(int x, int y, int c) => (byte)(x * 37 + y * 11 + c * 70);
        var png = MakePng(5, 4, colorType, channels, filter, Value);
        Assert.True(PngDecoder.TryDecode(png, out var image, out var error), error);
        Assert.Equal(5, image.Width);
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                var o = (y * 5 + x) * 4;
                Assert.Equal(Value(x, y, 0), image.Rgba[o]);
                // The decoder's output has four bytes per pixel whatever the source, with alpha
                // 255 where the file has none.
                var alpha = channels == 4 ? Value(x, y, 3) : (byte)255;
                Assert.Equal(alpha, image.Rgba[o + 3]);
            }
        }
    }

    [Fact]
    public void Damaged_files_are_refused_at_every_length()
    {
        var png = MakePng(3, 3, 6, 4, 1, (x, y, c) => (byte)(x + y + c));
        // The closing IEND chunk takes 12 bytes, so the longest cut tried still lacks the last
        // byte of the IDAT chunk's checksum.
        for (var n = 0; n < png.Length - 12; n++)
            Assert.False(PngDecoder.TryDecode(png.AsSpan(0, n), out _, out var error), $"length {n}: {error}");
    }
}
