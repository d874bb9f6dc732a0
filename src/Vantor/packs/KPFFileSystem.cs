using System.Text;
using VantorLib.IO;

namespace VantorLib.KPF;

/// <summary>Paths, files and directories of one pack, resolved through its directory metadata.</summary>
/// <remarks>
/// Paths take "/" or "\" as separator and ignore letter case. Directory lists are read the first
/// time a path passes through them and then served from a cache. Disposing releases the metadata
/// window only, never the pack's stream. Main thread only, like the pack itself.
/// </remarks>
public sealed partial class KPFFileSystem : IDisposable
{
    private const int MetaReadBuffer = 4096;

    private readonly KPFFile _file;
    private readonly SubStream _metaWindow;
    private readonly BufferedStream _metaBuffer;
    private readonly BinaryReader _metaReader;
    private readonly ulong _metaLength;
    private readonly ulong _rootOffset;
    private readonly Dictionary<ulong, EntryList> _lists = new();
    private bool _disposed;

    public KPFFileSystem(KPFFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var meta = file.LocateMeta();
        if (meta is null || meta.OriginalSize == 0)
            throw new ArgumentException("KPF Not Find Meta Data");
        _file = file;
        _metaWindow = file.OpenWindow(meta);
        _metaLength = (ulong)_metaWindow.Length;
        _metaBuffer = new BufferedStream(_metaWindow, MetaReadBuffer);
        _metaReader = new BinaryReader(_metaBuffer, Encoding.UTF8, leaveOpen: true);
        _rootOffset = 0;
    }

    /// <summary>The entry that a path names, or null.</summary>
    public DirectoryEntry? GetEntry(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (path is null)
            return null;
        var rest = path.AsSpan();
        // One trailing separator names the same entry.
        if (rest.Length > 0 && IsSeparator(rest[^1]))
            rest = rest[..^1];
        if (rest.IsEmpty)
            return null;

        var list = ReadList(_rootOffset);
        DirectoryEntry? match = null;
        ulong pendingChild = 0;
        while (true)
        {
            var cut = rest.IndexOfAny('\\', '/');
            var component = cut < 0 ? rest : rest[..cut];
            if (component.IsEmpty)
            {
                match = null;
            }
            else
            {
                if (pendingChild != 0)
                {
                    list = ReadList(pendingChild);
                    pendingChild = 0;
                }
                match = list.Find(component);
                if (match is null)
                    return null;
                // Without a child list the next component is looked up among the siblings:
                // that is what lets flat hot-fix packs answer /AssetBundles/name paths.
                pendingChild = match.SubdirOffset;
            }
            if (cut < 0)
                return match;
            rest = rest[(cut + 1)..];
        }
    }

    public bool FileExists(string path) => GetEntry(path) is { IsDirectory: false };

    public bool DirectoryExists(string path) => GetEntry(path) is { IsDirectory: true };

    /// <summary>The MD5 of a file's content (16 zero bytes for a directory).</summary>
    /// <exception cref="FileNotFoundException">"No such file or directory" when the path names nothing.</exception>
    public byte[] GetFileHash(string path)
    {
        var entry = GetEntry(path);
        if (entry is null)
            KPFThrow.FileNotFound(path);
        return entry.Hash;
    }

    /// <summary>A readable stream of a file's uncompressed content; dispose it when done.</summary>
    public Stream OpenReadFile(string path) => OpenContent(GetFileHash(path));

    /// <summary>A readable stream of a file's uncompressed content, or null when the path names no file; dispose it when done.</summary>
    /// <remarks>One lookup, where <see cref="FileExists"/> then <see cref="OpenReadFile"/> take two.</remarks>
    internal Stream? TryOpenReadFile(string path) => GetEntry(path) is { IsDirectory: false } entry ? OpenContent(entry.Hash) : null;

    private Stream OpenContent(byte[] hash)
    {
        var resource = _file.LocateResource(hash);
        if (resource is not null)
            return _file.OpenResourceReadStream(resource);
        if (KPFUtil.IsAllZeros(hash, 0, FileHash.HASH_SIZE))
            return new ZeroStream(0);
        KPFThrow.ContentsNotFound();
        return null;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _metaReader.Dispose();
        _metaBuffer.Dispose();
        _metaWindow.Dispose();
    }

    private static bool IsSeparator(char c) => c is '\\' or '/';

    private EntryList ReadList(ulong offset)
    {
        if (_lists.TryGetValue(offset, out var cached))
            return cached;
        if (offset >= _metaLength)
            KPFThrow.ListBeyondMetadata(offset);
        _metaBuffer.Position = (long)offset;
        var entries = new List<DirectoryEntry>();
        while (DirectoryEntry.ReadFrom(_metaReader) is { } entry)
            entries.Add(entry);
        var list = new EntryList(entries.ToArray());
        _lists[offset] = list;
        return list;
    }

    /// <summary>One directory list; long lists get a case-insensitive name index.</summary>
    private sealed class EntryList
    {
        private const int IndexThreshold = 16;

        private readonly Dictionary<string, DirectoryEntry>.AlternateLookup<ReadOnlySpan<char>> _byName;
        private readonly bool _indexed;

        public EntryList(DirectoryEntry[] entries)
        {
            Entries = entries;
            if (entries.Length > IndexThreshold)
            {
                var index = new Dictionary<string, DirectoryEntry>(entries.Length, StringComparer.OrdinalIgnoreCase);
                foreach (var entry in entries)
                    index.TryAdd(entry.FileName, entry); // the first equal name wins
                _byName = index.GetAlternateLookup<ReadOnlySpan<char>>();
                _indexed = true;
            }
        }

        public DirectoryEntry[] Entries { get; }

        public DirectoryEntry? Find(ReadOnlySpan<char> name)
        {
            if (_indexed)
                return _byName.TryGetValue(name, out var hit) ? hit : null;
            foreach (var entry in Entries)
            {
                if (name.Equals(entry.FileName, StringComparison.OrdinalIgnoreCase))
                    return entry;
            }
            return null;
        }
    }
}
