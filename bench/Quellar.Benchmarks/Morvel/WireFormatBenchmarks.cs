/*
 * Compares the generated-style marshalling of a small record and of a large name table with direct
 * span code that produces the same layout. Setup fills the table, marshals both objects to get the
 * input for the read benchmarks, and stops the run if the hand-written writers disagree. The write
 * benchmarks share one stream and one manual buffer and overwrite them on each call; both record
 * readers fill the same _readBack object. Values are big-endian, and counts and text lengths use
 * the variable-width size form of WriteSize and ReadSize.
 */
using System.Buffers.Binary;
using System.Text;
using BenchmarkDotNet.Attributes;
using morvel.codec;
using morvel.defines;

namespace Quellar.Benchmarks.Morvel;

/// <summary>
/// The marshalling stream against a hand-written BinaryPrimitives reader and writer of the same
/// layout: a 10-field record and a 1,000-name <see cref="VariantDefines"/>.
/// </summary>
[MemoryDiagnoser]
public class WireFormatBenchmarks
{
    private const int Names = 1000;

    private readonly Record10 _record = new()
    {
        a = 1, b = -2L, c = 3, d = 4, e = true, f = 6.5f, g = 7.25, h = 0x12345678, i = long.MaxValue, j = 'J',
    };
    private readonly Record10 _readBack = new();
    /// <summary>
    /// Reused by both marshal benchmarks, which clear it first; otherwise output would pile up and
    /// size() would grow with each call. The 64 KiB exceed the largest output, about 13 KB.
    /// </summary>
    private readonly OctetsStream _stream = new(64 * 1024);
    private readonly byte[] _manual = new byte[64 * 1024];
    private byte[] _recordBytes = [];
    private readonly VariantDefines _defines = new();
    private byte[] _definesBytes = [];

    [GlobalSetup]
    public void Setup()
    {
        _recordBytes = _record.marshal(new OctetsStream()).getBytes();
        for (int n = 0; n < Names; n++)
        {
            // Keys run 0, 7, up to 6993. With names of 6 to 8 bytes the table takes 2 + 1000 * 5 +
            // 7890 + 2 = 12894 bytes.
            _defines.namedict[n * 7] = "name_" + n;
        }
        _definesBytes = _defines.marshal(new OctetsStream()).getBytes();
        // Order matters, as both manual writers start at offset 0 of the same buffer: the table is
        // written and compared before ManualWriteRecord overwrites its beginning. The table is
        // compared byte by byte, the record by length.
        if (!_manual.AsSpan(0, ManualWriteDefines()).SequenceEqual(_definesBytes) || ManualWriteRecord() != _recordBytes.Length)
        {
            throw new InvalidOperationException("the hand-written layout differs");
        }
    }

    [Benchmark]
    public int RecordMarshal()
    {
        _stream.clear();
        return _record.marshal(_stream).size();
    }

    [Benchmark]
    public int RecordHandWrittenWrite() => ManualWriteRecord();

    [Benchmark]
    public long RecordUnmarshal()
    {
        var os = new OctetsStream(_recordBytes, _recordBytes.Length);
        _readBack.unmarshal(os);
        return _readBack.i;
    }

    [Benchmark]
    public long RecordHandWrittenRead()
    {
        // Fields lie without padding, so each offset is the sum of the widths before it: c is at 4
        // + 8 = 12, d at 14, e at 15, f at 16. A changed field width moves all later offsets, here
        // and in ManualWriteRecord.
        ReadOnlySpan<byte> s = _recordBytes;
        var r = _readBack;
        r.a = BinaryPrimitives.ReadInt32BigEndian(s);
        r.b = BinaryPrimitives.ReadInt64BigEndian(s[4..]);
        r.c = BinaryPrimitives.ReadInt16BigEndian(s[12..]);
        r.d = s[14];
        r.e = s[15] == 1;
        r.f = BinaryPrimitives.ReadSingleBigEndian(s[16..]);
        r.g = BinaryPrimitives.ReadDoubleBigEndian(s[20..]);
        r.h = BinaryPrimitives.ReadInt32BigEndian(s[28..]);
        r.i = BinaryPrimitives.ReadInt64BigEndian(s[32..]);
        r.j = (char)BinaryPrimitives.ReadUInt16BigEndian(s[40..]);
        return r.i;
    }

    [Benchmark]
    public int DefinesMarshal()
    {
        _stream.clear();
        return _defines.marshal(_stream).size();
    }

    [Benchmark]
    public int DefinesHandWrittenWrite() => ManualWriteDefines();

    [Benchmark]
    public int DefinesUnmarshal()
    {
        var back = new VariantDefines();
        back.unmarshal(new OctetsStream(_definesBytes, _definesBytes.Length));
        return back.namedict.Count;
    }

    [Benchmark]
    public int DefinesHandWrittenRead()
    {
        ReadOnlySpan<byte> s = _definesBytes;
        int p = 0;
        int n = ReadSize(s, ref p);
        var names = new Dictionary<int, string>();
        for (int k = 0; k < n; k++)
        {
            int key = BinaryPrimitives.ReadInt32BigEndian(s[p..]);
            p += 4;
            // The length counts UTF-8 bytes, not characters, so it can slice the span and advance
            // p directly.
            int len = ReadSize(s, ref p);
            names[key] = Encoding.UTF8.GetString(s.Slice(p, len));
            p += len;
        }
        // The empty bean and view lists.
        ReadSize(s, ref p);
        ReadSize(s, ref p);
        return names.Count;
    }

    private int ManualWriteRecord()
    {
        Span<byte> s = _manual;
        var r = _record;
        BinaryPrimitives.WriteInt32BigEndian(s, r.a);
        BinaryPrimitives.WriteInt64BigEndian(s[4..], r.b);
        BinaryPrimitives.WriteInt16BigEndian(s[12..], r.c);
        s[14] = r.d;
        s[15] = r.e ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteSingleBigEndian(s[16..], r.f);
        BinaryPrimitives.WriteDoubleBigEndian(s[20..], r.g);
        BinaryPrimitives.WriteInt32BigEndian(s[28..], r.h);
        BinaryPrimitives.WriteInt64BigEndian(s[32..], r.i);
        BinaryPrimitives.WriteUInt16BigEndian(s[40..], r.j);
        // The last field starts at 40 and takes 2 bytes.
        return 42;
    }

    private int ManualWriteDefines()
    {
        Span<byte> s = _manual;
        int p = WriteSize(s, 0, _defines.namedict.Count);
        foreach (var pair in _defines.namedict)
        {
            BinaryPrimitives.WriteInt32BigEndian(s[p..], pair.Key);
            p += 4;
            // The byte count is needed before the text is written, because the length goes in
            // front and its own width depends on the value.
            int len = Encoding.UTF8.GetByteCount(pair.Value);
            p = WriteSize(s, p, len);
            p += Encoding.UTF8.GetBytes(pair.Value, s[p..]);
        }
        // Two zero sizes, one byte each, end the table; DefinesHandWrittenRead consumes them as
        // the empty lists.
        p = WriteSize(s, p, 0);
        p = WriteSize(s, p, 0);
        return p;
    }

    // Sizes here stay below 0x4000, the one- and two-byte forms.
    private static int WriteSize(Span<byte> s, int p, int x)
    {
        if (x < 0x80)
        {
            s[p] = (byte)x;
            return p + 1;
        }
        // The top bit marks the two-byte form: 1000 is 0x03E8 and goes out as 83 E8.
        BinaryPrimitives.WriteUInt16BigEndian(s[p..], (ushort)(x | 0x8000));
        return p + 2;
    }

    private static int ReadSize(ReadOnlySpan<byte> s, ref int p)
    {
        // The first byte alone tells the form. For 83 E8 it is 0x83, so two bytes are read and the
        // mask turns 0x83E8 back into 1000; p moves past whatever was read.
        int b = s[p];
        if (b < 0x80)
        {
            p += 1;
            return b;
        }
        int x = BinaryPrimitives.ReadUInt16BigEndian(s[p..]) & 0x3FFF;
        p += 2;
        return x;
    }
}
