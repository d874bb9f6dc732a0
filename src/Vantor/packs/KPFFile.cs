using System.Text;
using VantorLib.IO;

namespace VantorLib.KPF;

/// <summary>An opened pack: its header and lookup table over a readable, seekable stream.</summary>
/// <remarks>
/// The stream is not owned: the caller opens and closes it. One pack, with every stream opened
/// from it, is used from one thread at a time.
/// </remarks>
public partial class KPFFile
{
    private const int MinHeaderSize = AbstractFileHeader.SLen - AbstractFileHeader.ReservedLen;
    private const int TableReadBuffer = 4096;

    // Lookup records are mostly digests, which hardly compress: a compressed table that claims to inflate
    // beyond this many times the whole pack is damage (or a bomb), refused before any record is read.
    private const int MaxTableInflation = 8;

    private readonly Stream _stream;
    private readonly BinaryReader _reader;
    private readonly FileHeader _header = new();
    private readonly ShortResourceHeader? _metaHeader;

    // Hash index: first four hash bytes -> first record; _next chains records of one key in table order.
    private readonly Dictionary<uint, int> _index = new();
    private readonly LookupEntry[] _records;
    private readonly int[] _next;

    /// <summary>The lookup records of a merge's output, in write order.</summary>
    internal readonly List<LookupEntry> lookupEntries = new();

    /// <summary>Opens the pack that starts at position 0 of <paramref name="stream"/>.</summary>
    public KPFFile(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanRead || !stream.CanSeek)
            throw new ArgumentException("A KPF file needs a readable, seekable stream", nameof(stream));
        _stream = stream;
        _reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        // Shorter than a header: not a pack at all.
        if (stream.Length - stream.Position < AbstractFileHeader.SLen)
            throw new IOException("Not a vaild KPF file");
        _header.UnMarshal(_reader);
        if (!_header.Tag.Trim().StartsWith(_header.TAG_String(), StringComparison.Ordinal) || _header.HeaderSize < MinHeaderSize)
            throw new IOException("Not a vaild KPF file");

        var tableHeader = _header.OffsetTableHeader;
        if (tableHeader.IsCompressed && tableHeader.OriginalSize / MaxTableInflation > (ulong)stream.Length)
            KPFThrow.TableLargerThanPack(tableHeader.OriginalSize);
        var records = new List<LookupEntry>();
        var last = new Dictionary<uint, int>();
        var next = new List<int>();
        using (var table = new BufferedStream(OpenResourceReadStream(_header.OffsetTableHeader), TableReadBuffer))
        {
            var length = (ulong)table.Length;
            Span<byte> record = stackalloc byte[LookupEntry.SLen];
            for (ulong consumed = 0; consumed < length; consumed += LookupEntry.SLen)
            {
                table.ReadExactly(record);
                var entry = new LookupEntry();
                entry.Read(record);
                if (_metaHeader is null && (entry.Resource.Flags & ResourceHeaderFlags.RESHDR_METADATA) != 0)
                {
                    _metaHeader = entry.Resource;
                    continue;
                }
                var i = records.Count;
                records.Add(entry);
                next.Add(-1);
                var key = KPFUtil.ToUInt32LittleEndian(entry.Hash, 0);
                if (last.TryGetValue(key, out var previous))
                    next[previous] = i;
                else
                    _index[key] = i;
                last[key] = i;
            }
        }
        _records = records.ToArray();
        _next = next.ToArray();
    }

    /// <summary>The header's <c>Version</c>.</summary>
    public int FileFormatVersion => (int)_header.Version;

    internal FileHeader Header => _header;

    internal IReadOnlyList<LookupEntry> Records => _records;

    public Stream GetOrignalStream() => _stream;

    /// <summary>The resource header of the directory metadata, or null when the pack has none.</summary>
    public ShortResourceHeader? LocateMeta() => _metaHeader;

    /// <summary>The resource header of the first lookup record with this content hash, or null.</summary>
    public ShortResourceHeader? LocateResource(byte[] hash)
    {
        if (hash is null || hash.Length < FileHash.HASH_SIZE)
            return null;
        if (!_index.TryGetValue(KPFUtil.ToUInt32LittleEndian(hash, 0), out var i))
            return null;
        for (; i >= 0; i = _next[i])
        {
            if (KPFUtil.BytesEqual(_records[i].Hash, hash))
                return _records[i].Resource;
        }
        return null;
    }

    /// <summary>
    /// A stream of the resource's content: a seekable window for stored data, a forward-only
    /// decompressing stream for compressed data. Disposing it leaves the pack's stream open.
    /// </summary>
    public Stream OpenResourceReadStream(ShortResourceHeader resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        var window = OpenWindow(resource);
        return resource.IsCompressed ? new FileResourceReadStream(window, resource, _header.Flags) : window;
    }

    /// <summary>A fresh file system over this pack, with its own list cache.</summary>
    public KPFFileSystem GetFileSystem() => new(this);

    /// <summary>The window on a resource's stored bytes.</summary>
    internal SubStream OpenWindow(ShortResourceHeader resource)
    {
        if (resource.FileOffset > long.MaxValue || resource.CompressedSize > long.MaxValue)
            KPFThrow.BeyondParent();
        return new SubStream(_stream, (long)resource.FileOffset, (long)resource.CompressedSize);
    }
}
