/*
 * Tests how ZipHelper unpacks archives with progress, completion and failure callbacks, inflates
 * raw deflate data and converts Base64. The archive tests build a zip with Archive and Add and
 * pass it to Unzip, which runs frames until a final callback sets _ended; then they check _calls
 * and the files under Target. Since _ended is not reset, a test can wait for only one unpacking.
 * Record also requires callbacks to arrive on the thread that built the test.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Platform;
using Quellar.Testing;
using VantorLib;

namespace Vantor.Tests.boot;

public sealed class ZipHelperTests : VantorEngineTestBase
{
    private static readonly TimeSpan s_wait = Waits.Timeout;

    private readonly List<string> _calls = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private bool _ended;

    public ZipHelperTests()
    {
        new GameObject("ThreadHelper").AddComponent<ThreadHelper>();
    }

    /// <summary>
    /// Only the path is formed here. Most tests leave the folder missing, so the unpacking has to
    /// create it.
    /// </summary>
    private string Target => Path.Combine(Root, "out");

    private static byte[] Deflate(byte[] data)
    {
        using var output = new MemoryStream();
        // Disposing the DeflateStream writes its final block, so this must end before ToArray; the
        // last argument keeps the output open.
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, true))
            deflate.Write(data);
        return output.ToArray();
    }

    private static string Text(int length)
    {
        var text = new StringBuilder();
        // Seeded with the length, so two calls with the same length give the same text and a test
        // can build its expected value again.
        var random = new Random(length);
        while (text.Length < length)
            text.Append("zäh Ünïcode ").Append(random.Next(100000)).Append(' ');
        return text.ToString(0, length);
    }

    private string Archive(Action<ZipArchive> fill)
    {
        var path = Path.Combine(Root, "a" + Guid.NewGuid().ToString("N") + ".zip");
        using (var archive = ZipFile.Open(path, ZipArchiveMode.Create))
            fill(archive);
        return path;
    }

    private static void Add(ZipArchive archive, string name, string content, CompressionLevel level = CompressionLevel.Optimal)
    {
        // The entry's stream closes when the method ends, which a zip being created requires
        // before the next entry can be opened.
        using var stream = archive.CreateEntry(name, level).Open();
        stream.Write(Encoding.UTF8.GetBytes(content));
    }

    private void Unzip(string archive, string? target = null)
    {
        ZipHelper.UnzipFile(archive, target ?? Target,
            (path, fraction) => Record("progress " + Path.GetFileName(path) + " " + fraction),
            path => { Record("complete " + Path.GetFileName(path)); _ended = true; },
            path => { Record("failure " + Path.GetFileName(path)); _ended = true; });
        TestHost.FramesUntil(() => _ended, "the unpacking's end");
    }

    private void Record(string call)
    {
        Assert.Equal(_mainThread, Environment.CurrentManagedThreadId);
        _calls.Add(call);
    }

    [Fact]
    public void ADirectoryAndTwoFiles_ReportAThirdAndTwoThirdsThenComplete()
    {
        var archive = Archive(a =>
        {
            a.CreateEntry("d/");
            Add(a, "d/a.txt", "alpha");
            Add(a, "b.txt", Text(20000));
        });

        Unzip(archive);

        var name = Path.GetFileName(archive);
        // Both sides format the same float, so the strings match exactly. The third entry brings
        // no progress call, only the completion.
        Assert.Equal(["progress " + name + " " + 1 / 3f, "progress " + name + " " + 2 / 3f, "complete " + name], _calls);
        Assert.Equal("alpha", File.ReadAllText(Path.Combine(Target, "d", "a.txt")));
        Assert.Equal(Text(20000), File.ReadAllText(Path.Combine(Target, "b.txt")));
        Assert.Equal(3, Directory.GetFileSystemEntries(Target, "*", SearchOption.AllDirectories).Length);
    }

    /// <summary>
    /// The second name leads to a sibling folder whose path begins with that of the target, "out"
    /// and "out2", so a plain prefix comparison without a separator would let it through. The third
    /// is an absolute path, which Path.Combine would take in place of the target.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("../out2/x")]
    [InlineData("/tmp/zip-helper-x")]
    public void AnEntryLeadingOutOfTheTarget_Fails(string name)
    {
        var archive = Archive(a =>
        {
            Add(a, "first.txt", "kept");
            Add(a, name, "escape");
        });

        Unzip(archive);

        Assert.Equal("failure " + Path.GetFileName(archive), _calls[^1]);
        Assert.Contains(Messages, m => m.Contains("Extracting Zip entry would have resulted in a file outside the specified destination directory."));
        Assert.False(File.Exists(Path.Combine(Root, "x")));
        Assert.False(Directory.Exists(Path.Combine(Root, "out2")));
        Assert.False(File.Exists("/tmp/zip-helper-x"));
        // What came before the failure stays.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Target, "first.txt")));
    }

    [Fact]
    public void ADirectoryEntryWithData_Fails()
    {
        // The trailing slash marks the entry as a directory, yet it carries four bytes.
        var archive = Archive(a => Add(a, "d/", "data"));

        Unzip(archive);

        Assert.Equal("failure " + Path.GetFileName(archive), Assert.Single(_calls));
        Assert.Contains(Messages, m => m.Contains("Zip entry name ends in directory separator character but contains data."));
    }

    public enum Damage
    {
        Crc,
        SizeRecordedShorter,
        SizeRecordedLonger,
    }

    [Theory]
    [InlineData(Damage.Crc, CompressionLevel.Optimal)]
    [InlineData(Damage.Crc, CompressionLevel.NoCompression)]
    [InlineData(Damage.SizeRecordedShorter, CompressionLevel.Optimal)]
    [InlineData(Damage.SizeRecordedLonger, CompressionLevel.Optimal)]
    public void AnEntryThatDiffersFromItsRecordFailsAndLeavesNoFile(Damage damage, CompressionLevel level)
    {
        // The 3000 characters take about 3500 bytes in UTF-8, as some letters need two. The
        // recorded sizes 2000 and 4000 therefore lie on either side of the real one.
        var archive = Archive(a => Add(a, "f.txt", Text(3000), level));
        var bytes = File.ReadAllBytes(archive);
        // Both the local header (crc at 14, size at 22) and the central directory entry (16, 24) carry the record.
        foreach (var (signature, crc, size) in new[] { (0x04034b50u, 14, 22), (0x02014b50u, 16, 24) })
        {
            var at = IndexOf(bytes, signature);
            // Changes only the recorded checksum and leaves the data intact, so the fault shows
            // only when the two are compared.
            if (damage == Damage.Crc)
                bytes[at + crc] ^= 0x5A;
            else
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at + size), damage == Damage.SizeRecordedShorter ? 2000u : 4000u);
        }
        File.WriteAllBytes(archive, bytes);

        Unzip(archive);

        Assert.Equal("failure " + Path.GetFileName(archive), _calls[^1]);
        // Listing a missing folder would throw, so this also needs the target to exist, with the
        // rejected file removed.
        Assert.Empty(Directory.GetFileSystemEntries(Target));
    }

    [Fact]
    public void AnExistingFile_IsReplaced()
    {
        Directory.CreateDirectory(Target);
        // Longer than the new content, so overwriting without truncating would leave a tail
        // behind.
        File.WriteAllText(Path.Combine(Target, "f.txt"), "a much longer old content");

        Unzip(Archive(a => Add(a, "f.txt", "new")));

        Assert.Equal("new", File.ReadAllText(Path.Combine(Target, "f.txt")));
    }

    [Fact]
    public void AMissingArchive_Fails()
    {
        Unzip(Path.Combine(Root, "none.zip"));
        Assert.Equal("failure none.zip", Assert.Single(_calls));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3000)]
    [InlineData(200000)]
    public void InflaterZLibInflatesWhatDeflateStreamWrote(int length)
    {
        var data = Encoding.UTF8.GetBytes(Text(length));
        Assert.Equal(data, ZipHelper.InflaterZLib(Deflate(data)));
    }

    [Fact]
    public void ACutDeflateStream_IsAnErrorAtEveryLength()
    {
        var compressed = Deflate(Encoding.UTF8.GetBytes(Text(3000)));
        // Tries each proper prefix from one byte up; a cut stream must throw and not return the
        // part that could be read.
        for (var cut = 1; cut < compressed.Length; cut++)
            Assert.Throws<InvalidDataException>(() => ZipHelper.InflaterZLib(compressed[..cut]));
    }

    [Fact]
    public void DataWithAZlibHeader_IsNotRawDeflate()
    {
        using var output = new MemoryStream();
        // ZLibStream puts a two-byte header before the deflate data. Despite its name,
        // InflaterZLib takes raw deflate and must reject this.
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal))
            zlib.Write(Encoding.UTF8.GetBytes(Text(3000)));
        Assert.Throws<InvalidDataException>(() => ZipHelper.InflaterZLib(output.ToArray()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("zäh Ünïcode — 日本語 😀")]
    public void Base64_RoundTripsUtf8(string text)
    {
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), ZipHelper.Base64Encode(text));
        Assert.Equal(text, ZipHelper.Base64Decode(ZipHelper.Base64Encode(text)));
        Assert.Equal(text, ZipHelper.InflaterBase64(Convert.ToBase64String(Deflate(Encoding.UTF8.GetBytes(text)))));
    }

    [Fact]
    public void MalformedBase64_Fails()
    {
        Assert.Throws<FormatException>(() => ZipHelper.Base64Decode("no*base64"));
        // These characters are all legal, but the length is not a multiple of four.
        Assert.Throws<FormatException>(() => ZipHelper.InflaterBase64("abc"));
    }

    [Fact]
    public void UnzipDataAsync_CallsBackOnTheMainThreadOrLogsItsFailure()
    {
        var text = Text(5000);
        ZipHelper.UnzipDataAsync(Convert.ToBase64String(Deflate(Encoding.UTF8.GetBytes(text))), t => { Record(t); _ended = true; });
        ZipHelper.UnzipDataAsync("!!", t => Record("bad " + t));
        var until = DateTime.UtcNow + s_wait;
        // Waits for both the good callback and the logged error, in whichever order they come. At
        // the deadline the loop just ends and the checks below report what is missing.
        while ((!_ended || !Messages.Any(m => m.Contains("FormatException"))) && DateTime.UtcNow < until)
        {
            Frames(1);
            Thread.Sleep(1);
        }
        // Gives a wrongly made callback for the bad input time to arrive, which would then show up
        // in _calls.
        Frames(2);
        Assert.Equal([text], _calls);
        Assert.Contains(Messages, m => m.Contains("FormatException"));
    }

    /// <summary>
    /// Returns the offset of the first four bytes that read as the signature in little-endian
    /// order. The loop bound keeps each read inside the array, so input shorter than four bytes
    /// goes straight to the exception.
    /// </summary>
    private static int IndexOf(byte[] bytes, uint signature)
    {
        for (var i = 0; i + 4 <= bytes.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i)) == signature)
                return i;
        }
        throw new InvalidOperationException("signature not found");
    }
}
