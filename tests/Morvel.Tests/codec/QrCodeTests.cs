/*
 * Checks the QR encoder in three layers. The first compares codewords, versions and SVG text with
 * values worked out by hand from the QR standard. The second scores hand-built module matrices,
 * starting from a checkerboard whose penalty is zero, so that a score comes from the one pattern
 * drawn on it. The third writes whole symbols to temporary image files and has zbarimg read them
 * back, which needs that tool and rsvg-convert installed. DataFilling supplies the data for most
 * of those cases by searching for the longest input that fits a version.
 */
using System.Diagnostics;
using System.Text;
using morvel.codec;

namespace Morvel.Tests.codec;

public class QrCodeTests
{
    private static readonly int[] s_levels = [QrCode.ECL_M, QrCode.ECL_L, QrCode.ECL_H, QrCode.ECL_Q];

    /// <summary>
    /// A symbol's side is 17 + 4 * version modules, so 21 gives version 1 and 177 gives version 40.
    /// </summary>
    private static int VersionOf(QrCode qr) => (qr.size - 17) / 4;

    [Fact]
    public void Standard_example_gives_its_data_and_error_correction_codewords()
    {
        // The bits are mode 0001, count 0000001000, then 012, 345 and 67 in 10, 10 and 7 bits: 41
        // in all. The terminator and three zero bits make 48, the six bytes 10 20 0C 56 61 80.
        // Pads fill up to 16 data codewords, and the last ten are error correction.
        byte[]? codewords = QrCode.encodeCodewords("01234567"u8.ToArray(), QrCode.ECL_M, out int version);

        Assert.Equal(1, version);
        Assert.Equal(
            "10 20 0C 56 61 80 EC 11 EC 11 EC 11 EC 11 EC 11 A5 24 D4 C1 ED 36 C7 87 2C 55",
            BitConverter.ToString(codewords!).Replace('-', ' '));
    }

    [Fact]
    public void Empty_input_is_a_numeric_version_1_symbol_with_count_zero()
    {
        byte[]? codewords = QrCode.encodeCodewords([], QrCode.ECL_L, out int version);

        Assert.Equal(1, version);
        // Mode 0001, count 0000000000, terminator 0000, then two zero bits and the pads from the fourth byte.
        Assert.Equal(new byte[] { 0x10, 0x00, 0x00, 0xEC, 0x11 }, codewords![..5]);
        Assert.Equal(21, QrCode.encode([], QrCode.ECL_L)!.size);
    }

    [Theory]
    [InlineData("0123456789", 0x1)]
    [InlineData("HELLO WORLD $%*+-./:", 0x2)]
    [InlineData("HELLO world", 0x4)]
    [InlineData("a", 0x4)]
    public void Mode_is_the_narrowest_that_holds_every_byte(string text, int mode)
    {
        // The top four bits of the first codeword are the mode indicator: 1 for numeric, 2 for
        // alphanumeric, 4 for bytes. Lower-case letters are not in the alphanumeric set, so one of
        // them is enough to force bytes.
        byte[]? codewords = QrCode.encodeCodewords(Encoding.ASCII.GetBytes(text), QrCode.ECL_L, out _);
        Assert.Equal(mode, codewords![0] >> 4);
    }

    [Fact]
    public void A_byte_of_0x80_or_more_makes_the_whole_input_bytes()
    {
        byte[]? codewords = QrCode.encodeCodewords([(byte)'1', 0x80], QrCode.ECL_L, out _);
        Assert.Equal(0x4, codewords![0] >> 4);
    }

    /// <summary>
    /// Version 1-L holds 19 data codewords, 152 bits. 41 digits take 4 + 10 + 137 = 151 bits and
    /// fit, while 42 take 154. In byte mode 17 bytes take 4 + 8 + 136 = 148 and 18 take 156. The
    /// kind is 1 for digits; the other rows use letters.
    /// </summary>
    [Theory]
    [InlineData(41, 1, 1)]
    [InlineData(42, 1, 2)]
    [InlineData(17, 4, 1)]
    [InlineData(18, 4, 2)]
    public void Smallest_version_at_level_L(int length, int kind, int expectedVersion)
    {
        byte[] data = kind == 1 ? Enumerable.Repeat((byte)'7', length).ToArray() : Enumerable.Repeat((byte)'a', length).ToArray();
        Assert.Equal(expectedVersion, VersionOf(QrCode.encode(data, QrCode.ECL_L)!));
    }

    [Fact]
    public void Zero_bits_to_the_codeword_boundary_come_before_the_pads()
    {
        // "AB" alphanumeric at 1-H: 4 + 9 + 11 = 24 bits of 72; terminator leaves 44 bits free,
        // 44 mod 8 = 4 zero bits, then five pads on byte boundaries.
        byte[]? codewords = QrCode.encodeCodewords("AB"u8.ToArray(), QrCode.ECL_H, out int version);

        Assert.Equal(1, version);
        // A and B have the values 10 and 11 in the alphanumeric set, and a pair packs into 11 bits
        // as first * 45 + second = 461.
        int ab = 10 * 45 + 11;
        var expected = new byte[9];
        // Mode 2 sits above a nine-bit count of 2 and the eleven-bit pair, which gives the bytes
        // 20 11 CD.
        long bits = (2L << 20) | (2L << 11) | (long)ab; // 24 bits: mode, count, pair
        expected[0] = (byte)(bits >> 16);
        expected[1] = (byte)(bits >> 8);
        expected[2] = (byte)bits;
        expected[3] = 0x00; // terminator and the four boundary bits
        byte[] pads = [0xEC, 0x11, 0xEC, 0x11, 0xEC];
        pads.CopyTo(expected, 4);
        // Version 1-H has nine data codewords; what follows them is error correction and is not
        // compared here.
        Assert.Equal(expected, codewords![..9]);
    }

    [Theory]
    [InlineData(QrCode.ECL_L, 2953)]
    [InlineData(QrCode.ECL_M, 2331)]
    [InlineData(QrCode.ECL_Q, 1663)]
    [InlineData(QrCode.ECL_H, 1273)]
    public void Version_40_holds_its_byte_capacity_and_not_one_more(int ecl, int capacity)
    {
        // One array serves both checks: without its last byte it must still fit version 40, and at
        // full length encode must return null and not throw.
        var data = new byte[capacity + 1];
        Array.Fill(data, (byte)'z');

        Assert.Equal(40, VersionOf(QrCode.encode(data[..capacity], ecl)!));
        Assert.Null(QrCode.encode(data, ecl));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Level_outside_its_range_is_refused(int ecl)
    {
        // The two values lie just outside the accepted levels. A bad level is an argument error,
        // whereas data that is too long gives null.
        Assert.Throws<ArgumentOutOfRangeException>(() => QrCode.encode("1"u8.ToArray(), ecl));
    }

    [Fact]
    public void Svg_of_a_version_1_symbol()
    {
        // The viewBox side of 29 is 21 modules plus a border of four on both sides, so the module
        // at 0,0 is drawn at 4,4. Splitting on a bare line feed also checks that lines carry no
        // carriage return, and the empty last element shows that the text ends with a line feed.
        string svg = QrCode.encode("HELLO"u8.ToArray(), QrCode.ECL_M)!.ToSvgXML();
        string[] lines = svg.Split('\n');

        Assert.Equal("<?xml version=\"1.0\" encoding=\"UTF-8\"?>", lines[0]);
        Assert.Equal("<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\">", lines[1]);
        Assert.Equal("<svg xmlns=\"http://www.w3.org/2000/svg\" version=\"1.1\" viewBox=\"0 0 29 29\" stroke=\"none\">", lines[2]);
        Assert.Equal("\t<rect width=\"100%\" height=\"100%\" fill=\"#FFFFFF\"/>", lines[3]);
        Assert.StartsWith("\t<path d=\"M4,4h1v1h-1z M5,4h1v1h-1z", lines[4]);
        Assert.EndsWith("z\" fill=\"#000000\"/>", lines[4]);
        Assert.Equal("</svg>", lines[5]);
        Assert.Equal("", lines[6]);
    }

    // --- penalties on hand-built matrices ---

    // A 21 × 21 checkerboard scores nothing: runs of one, no 2 × 2 square, no look-alike, 221 of 441 dark.
    private const int Side = 21;

    private static bool[] Checkerboard()
    {
        var m = new bool[Side * Side];
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
                m[y * Side + x] = (x + y) % 2 == 0;
        }

        return m;
    }

    /// <summary>
    /// Overwrites part of one row, with # as dark and other characters as light. The pattern must
    /// end within the row, or it would run on into the next one.
    /// </summary>
    private static void Row(bool[] m, int row, int column, string pattern)
    {
        for (int i = 0; i < pattern.Length; i++)
            m[row * Side + column + i] = pattern[i] == '#';
    }

    [Fact]
    public void A_checkerboard_scores_nothing()
    {
        Assert.Equal(0, QrCode.computePenaltyScore(Checkerboard(), Side));
    }

    [Theory]
    [InlineData(".#####.", 3)]
    [InlineData(".#######.", 5)]
    [InlineData(".####.", 0)]
    public void A_run_of_five_or_more_scores_three_plus_one_per_further_module(string run, int expected)
    {
        // Row 10 from column 1: the run framed by light modules; above and below it the board
        // alternates, so its columns hold at most three of a colour and it makes no square.
        bool[] m = Checkerboard();
        Row(m, 10, 1, run);
        // Seven dark modules score 3 + (7 - 5) = 5, and four stay below the threshold.
        Assert.Equal(expected, QrCode.computePenaltyScore(m, Side));
    }

    [Fact]
    public void A_three_by_three_block_is_four_overlapping_squares()
    {
        bool[] m = Checkerboard();
        for (int y = 8; y <= 10; y++)
            Row(m, y, 8, "###");
        // Four squares of 3, and row 9 and column 9 now run five dark modules (their neighbours
        // at 7 and 11 are dark on the board): 3 each.
        Assert.Equal(4 * 3 + 2 * 3, QrCode.computePenaltyScore(m, Side));
    }

    /// <summary>
    /// The look-alike is dark, light, three dark, light, dark with four light modules on one side.
    /// The rows try both sides, at both ends of the line: twelve characters from column 9 end at
    /// column 20, the last one.
    /// </summary>
    [Theory]
    [InlineData(0, "#.###.#....#")]
    [InlineData(9, "#....#.###.#")]
    public void A_finder_look_alike_wholly_inside_scores_forty(int column, string pattern)
    {
        // The twelfth module closes the four light ones, so no light run of five comes with it.
        bool[] m = Checkerboard();
        Row(m, 10, column, pattern);
        Assert.Equal(40, QrCode.computePenaltyScore(m, Side));
    }

    [Fact]
    public void A_look_alike_whose_light_modules_would_lie_in_the_border_scores_nothing()
    {
        // Dark, light, dark × 3, light, dark from the left edge: the four light modules before it
        // would be the border, which is not looked at.
        bool[] m = Checkerboard();
        Row(m, 10, 0, "#.###.#.#");
        Assert.Equal(0, QrCode.computePenaltyScore(m, Side));
    }

    /// <summary>
    /// With d as the distance from 50 percent, the expected score is ten times (d / 5 rounded up,
    /// less one), and zero at d = 0. So 44 gives 2 - 1 = 1 step, 35 gives 3 - 1 = 2, and 0 gives 10
    /// - 1 = 9.
    /// </summary>
    [Theory]
    [InlineData(45, 0)]
    [InlineData(55, 0)]
    [InlineData(44, 10)]
    [InlineData(40, 10)]
    [InlineData(60, 10)]
    [InlineData(35, 20)]
    [InlineData(0, 90)]
    public void Balance_scores_ten_for_each_five_percent_past_45_to_55(int percentDark, int expected)
    {
        Assert.Equal(expected, QrCode.BalancePenalty(percentDark, 100));
    }

    [Fact]
    public void The_chosen_mask_has_the_lowest_penalty_and_the_lower_number_on_a_tie()
    {
        // Counts ties so that the final assertion can prove the tie rule was exercised; without a
        // tie among the inputs the test would say nothing about it.
        int ties = 0;
        Span<int> scores = stackalloc int[8];
        for (int n = 0; n < 60; n++)
        {
            byte[] data = Encoding.ASCII.GetBytes("Q" + n);
            int chosen = QrCode.chooseMask(data, QrCode.ECL_M, scores);
            int lowest = int.MaxValue;
            foreach (int score in scores)
                lowest = Math.Min(lowest, score);
            Assert.Equal(lowest, scores[chosen]);
            // Lower-numbered masks must be strictly worse, so on a tie the lowest number wins.
            // Higher-numbered ones may be equal, and those are the ties counted.
            for (int mask = 0; mask < chosen; mask++)
                Assert.True(scores[mask] > lowest);
            for (int mask = chosen + 1; mask < 8; mask++)
                ties += scores[mask] == lowest ? 1 : 0;
            // Reading the mask out of the finished symbol ties chooseMask to what encode really
            // draws.
            Assert.Equal(chosen, MaskOf(QrCode.encode(data, QrCode.ECL_M)!));
        }
        Assert.True(ties > 0, "no input among these had two masks of equal lowest penalty");
    }

    /// <summary>The mask number read back from the format bits 10 to 12 beside the lower-left finder.</summary>
    private static int MaskOf(QrCode qr)
    {
        // Bit i of the format information is at column 8, row size - 15 + i, so bits 10 to 12 are
        // in rows size - 5 to size - 3. The standard XORs the format bits with 0x5412, which has
        // 101 in these three places, so modules reading 101 mean mask 0.
        int bits = 0;
        for (int i = 10; i <= 12; i++)
            bits |= (qr.modules[(qr.size - 15 + i) * qr.size + 8] ? 1 : 0) << i;
        return ((bits ^ 0x5412) >> 10) & 7;
    }

    // --- a real decoder ---

    public static TheoryData<int, int, string> DecoderCases()
    {
        var cases = new TheoryData<int, int, string>();
        foreach (int ecl in s_levels)
        {
            // The versions sit where the layout changes: alignment patterns begin at 2, version
            // information at 7, and the count field widens at 10 and 27. With four levels and
            // three modes this makes 84 cases.
            foreach (int version in new[] { 1, 2, 6, 7, 10, 27, 40 })
            {
                cases.Add(ecl, version, "numeric");
                cases.Add(ecl, version, "alphanumeric");
                cases.Add(ecl, version, "bytes");
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(DecoderCases))]
    public void A_real_decoder_reads_every_level_version_and_mode(int ecl, int version, string mode)
    {
        byte[] data = DataFilling(version, ecl, mode);
        var qr = QrCode.encode(data, ecl)!;
        // Confirms that the filled data really lands on the wanted version and not on a smaller
        // one, before the decoder is asked.
        Assert.Equal(version, VersionOf(qr));

        string path = Path.Combine(Path.GetTempPath(), $"qr-{Guid.NewGuid():N}.pgm");
        try
        {
            File.WriteAllBytes(path, Pgm(qr, 4));
            // Latin-1 maps each byte to the character of the same number, so comparing strings
            // here compares bytes.
            Assert.Equal(Encoding.Latin1.GetString(data), Zbar(path, binary: mode == "bytes"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_real_decoder_reads_the_rastered_svg()
    {
        var qr = QrCode.encode("QUELLAR:127.0.0.1:9"u8.ToArray(), QrCode.ECL_M)!;
        string dir = Directory.CreateTempSubdirectory("qr-svg").FullName;
        try
        {
            string svg = Path.Combine(dir, "code.svg"), png = Path.Combine(dir, "code.png");
            File.WriteAllText(svg, qr.ToSvgXML());
            // The zoom makes a module span several pixels, as the decoder needs; at scale 1 it
            // would be a single pixel wide.
            Run("rsvg-convert", $"-z 8 -o \"{png}\" \"{svg}\"", "librsvg2-bin");
            Assert.Equal("QUELLAR:127.0.0.1:9", Zbar(png, binary: false));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Data of one mode, the most that still fits <paramref name="version"/> at the level.</summary>
    private static byte[] DataFilling(int version, int ecl, string mode)
    {
        // Each unit maps an index to a byte. The strides 3 and 7 share no factor with 10, 45 or
        // 256, so the values run through the whole set. In byte mode the first unit is 0xC3, which
        // forces that mode whatever follows.
        Func<int, byte> unit = mode switch
        {
            "numeric" => i => (byte)('0' + i * 3 % 10),
            "alphanumeric" => i => (byte)QrCode.ALPHANUMERIC[i * 7 % 45],
            _ => i => (byte)(i == 0 ? 0xC3 : i * 7 % 256),
        };
        // Binary search for the longest length that fits, relying on the version not falling as
        // data grows. Length 1 is taken to fit, and 8000 is above the 7089 digits of the largest
        // symbol.
        int lo = 1, hi = 8000;
        while (lo < hi)
        {
            // Rounding up guarantees progress: with lo = 1 and hi = 2 the middle is 2, whereas
            // rounding down would give 1 and lo = mid would loop for ever.
            int mid = (lo + hi + 1) / 2;
            byte[] probe = Enumerable.Range(0, mid).Select(unit).ToArray();
            if (QrCode.encodeCodewords(probe, ecl, out int v) is not null && v <= version)
                lo = mid;
            else
                hi = mid - 1;
        }
        return Enumerable.Range(0, lo).Select(unit).ToArray();
    }

    private static byte[] Pgm(QrCode qr, int scale)
    {
        // Adds the light border of four modules on each side that a reader needs to find the
        // symbol.
        int side = (qr.size + 8) * scale;
        byte[] header = Encoding.ASCII.GetBytes($"P5\n{side} {side}\n255\n");
        var pixels = new byte[side * side];
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                // Pixels map back to modules, less the border: at scale 4, pixel 16 is module 0,
                // and pixels 0 to 15 give negative values, which stay light.
                int my = y / scale - 4, mx = x / scale - 4;
                bool dark = mx >= 0 && my >= 0 && mx < qr.size && my < qr.size && qr.modules[my * qr.size + mx];
                pixels[y * side + x] = dark ? (byte)0 : (byte)255;
            }
        }
        return [.. header, .. pixels];
    }

    private static string Zbar(string path, bool binary)
    {
        // The binary option stops the decoder from converting the text to another encoding, so
        // byte-mode data comes back unaltered.
        string args = (binary ? "-Sbinary " : "") + $"--raw -q \"{path}\"";
        byte[] output = Run("zbarimg", args, "zbar-tools");
        string text = Encoding.Latin1.GetString(output);
        // zbarimg ends its text output with a line feed; binary output is the bytes as they are.
        return binary ? text : text.TrimEnd('\n');
    }

    private static byte[] Run(string tool, string args, string package)
    {
        var info = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws Win32Exception when the program cannot be started; the new
            // message tells the developer which package to install.
            throw new InvalidOperationException($"{tool} is missing: install the Debian package {package} (.ci/run does)");
        }
        using (process)
        {
            var output = new MemoryStream();
            // Both pipes are drained while the tool runs. Waiting for exit first could hang,
            // because a child blocks once a pipe nobody reads is full.
            var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(60_000))
            {
                process.Kill();
                throw new TimeoutException($"{tool} did not finish");
            }
            // The process may have exited before the last output was copied, so the copy must
            // finish before the stream is read.
            copy.GetAwaiter().GetResult();
            Assert.True(process.ExitCode == 0, $"{tool} exit {process.ExitCode}: {errors.GetAwaiter().GetResult()}");
            return output.ToArray();
        }
    }
}
