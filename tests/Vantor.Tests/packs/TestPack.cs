/*
 * Lays out a complete pack in memory for tests. F and D describe a tree of nodes, and Build turns
 * it into a header, file data, entry lists and a table of records, in that order. Build also
 * writes the resulting positions back into the nodes, so a test can find a field in Bytes and
 * damage it. Since those nodes are changed, a tree built twice holds the positions of the last
 * build.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Vantor.Tests.packs;

/// <summary>
/// Writes packs byte by byte from the format tables, sharing no code with the host's writer, so
/// reader tests can shape every field (flat packs, odd headers, corrupt offsets).
/// </summary>
internal static class TestPack
{
    public const int HeaderLen = 128;
    /// <summary>
    /// Size of an entry before its name. The last fixed field is the two-byte name length at 60, so
    /// an entry for a.txt takes 62 + 5 = 67 bytes.
    /// </summary>
    public const int EntryFixedLen = 62;
    /// <summary>
    /// Three eight-byte numbers followed by a 16-byte MD5.
    /// </summary>
    public const int RecordLen = 40;

    public sealed class Node
    {
        public required string Name { get; init; }
        public byte[]? Content { get; init; }
        public List<Node>? Children { get; init; }
        public bool Compress { get; init; } = true;
        public bool IsDir => Children is not null;
        /// <summary>
        /// Where the child list starts, counted from MetaStart. It stays 0 for files and for empty
        /// directories.
        /// </summary>
        public ulong ListOffset { get; set; }
        /// <summary>
        /// Absolute position in Bytes, as is DataAt, unlike ListOffset.
        /// </summary>
        public long EntryAt { get; set; }
        public long DataAt { get; set; }
        public long DataLen { get; set; }
    }

    public static Node F(string name, string text, bool compress = true) => new() { Name = name, Content = Encoding.UTF8.GetBytes(text), Compress = compress };

    public static Node F(string name, byte[] content, bool compress = true) => new() { Name = name, Content = content, Compress = compress };

    public static Node D(string name, params Node[] children) => new() { Name = name, Children = [.. children] };

    public sealed class Built
    {
        public required byte[] Bytes { get; init; }
        public long MetaStart { get; init; }
        public long TableStart { get; init; }
        /// <summary>
        /// Keys join directory names with a backslash. If a path occurs twice, the later node wins.
        /// </summary>
        public Dictionary<string, Node> ByPath { get; } = new();
    }

    /// <summary>
    /// The parameters tag, headerSize, version and flags only change header fields, never the
    /// layout: data starts at HeaderLen whatever headerSize claims. With gzip set the packed bytes
    /// change but the record flag stays 4.
    /// </summary>
    public static Built Build(IList<Node> root, uint flags = 0x80002, string tag = "KPFIMG", uint headerSize = 128, uint version = 1, bool gzip = false)
    {
        var output = new MemoryStream();
        // Reserves the header. Its table position and length are known only at the end, when it is
        // filled in.
        output.Write(new byte[HeaderLen]);
        var records = new List<(byte flags, long size, long offset, long original, byte[] hash)>();
        var byPath = new Dictionary<string, Node>();

        void WriteData(IList<Node> list, string prefix)
        {
            foreach (var n in list.Where(n => !n.IsDir))
            {
                byPath[prefix + n.Name] = n;
                var content = n.Content!;
                n.DataAt = output.Position;
                if (n.Compress)
                {
                    var packed = new MemoryStream();
                    // The compressor must be disposed before packed is read, because it flushes
                    // its last block then. The true argument keeps packed open.
                    using (Stream z = gzip ? new GZipStream(packed, CompressionLevel.Optimal, true) : new DeflateStream(packed, CompressionLevel.Optimal, true))
                        z.Write(content);
                    output.Write(packed.ToArray());
                }
                else
                {
                    output.Write(content);
                }
                n.DataLen = output.Position - n.DataAt;
                // Size is the stored length, while the original length and the hash describe the
                // uncompressed content.
                records.Add(((byte)(n.Compress ? 4 : 0), n.DataLen, n.DataAt, content.Length, MD5.HashData(content)));
            }
            foreach (var n in list.Where(n => n.IsDir))
            {
                byPath[prefix + n.Name] = n;
                WriteData(n.Children!, prefix + n.Name + "\\");
            }
        }
        WriteData(root, "");

        // Lists in depth-first order, a directory's list before those of its sub-directories.
        ulong next = 0;
        var order = new List<IList<Node>>();
        void Place(IList<Node> list)
        {
            order.Add(list);
            // Adds up exactly what the write loop below emits, so the two must change together. A
            // root with a.txt and a directory d takes 67 + 63 + 8 = 138 bytes, which puts the list
            // of d at 138.
            next += (ulong)list.Sum(n => EntryFixedLen + Encoding.UTF8.GetByteCount(n.Name)) + 8;
            foreach (var n in list.Where(n => n.IsDir && n.Children!.Count > 0))
            {
                n.ListOffset = next;
                Place(n.Children!);
            }
        }
        if (root.Count > 0)
            Place(root);

        var metaStart = output.Position;
        foreach (var list in order)
        {
            foreach (var n in list)
            {
                n.EntryAt = output.Position;
                var name = Encoding.UTF8.GetBytes(n.Name);
                var e = new byte[EntryFixedLen + name.Length];
                // The length prefix counts its own eight bytes, the fixed part and the name.
                BinaryPrimitives.WriteUInt64LittleEndian(e, (ulong)e.Length);
                BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(8), n.IsDir ? 0x10u : 0x20u);
                BinaryPrimitives.WriteUInt64LittleEndian(e.AsSpan(12), n.ListOffset);
                BinaryPrimitives.WriteUInt64LittleEndian(e.AsSpan(20), 1_600_000_000_000);
                BinaryPrimitives.WriteUInt64LittleEndian(e.AsSpan(28), 1_600_000_000_001);
                BinaryPrimitives.WriteUInt64LittleEndian(e.AsSpan(36), 1_600_000_000_002);
                if (!n.IsDir)
                    MD5.HashData(n.Content!).CopyTo(e, 44);
                BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(60), (ushort)name.Length);
                name.CopyTo(e, 62);
                output.Write(e);
            }
            // Eight zero bytes stand where the next entry's length would be and end the list.
            output.Write(new byte[8]);
        }
        var metaLen = output.Position - metaStart;

        var tableStart = output.Position;
        void Record(byte f, long size, long offset, long original, byte[] hash)
        {
            var r = new byte[RecordLen];
            // The top byte holds the flags and the lower 56 bits the size: flags 4 and size 10
            // give 0x040000000000000A.
            BinaryPrimitives.WriteUInt64LittleEndian(r, (ulong)size | ((ulong)f << 56));
            BinaryPrimitives.WriteUInt64LittleEndian(r.AsSpan(8), (ulong)offset);
            BinaryPrimitives.WriteUInt64LittleEndian(r.AsSpan(16), (ulong)original);
            hash.CopyTo(r, 24);
            output.Write(r);
        }
        // The first record describes the entry lists themselves. They are not compressed, so both
        // lengths are equal, and the hash is left zero.
        Record(2, metaLen, metaStart, metaLen, new byte[16]);
        foreach (var r in records)
            Record(r.flags, r.size, r.offset, r.original, r.hash);
        var tableLen = output.Position - tableStart;

        var bytes = output.ToArray();
        // A span over bytes, so these writes land in the returned array. The tag has eight bytes
        // before headerSize overwrites it.
        var h = bytes.AsSpan(0, HeaderLen);
        Encoding.UTF8.GetBytes(tag).CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[8..], headerSize);
        BinaryPrimitives.WriteUInt32LittleEndian(h[12..], version);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], flags);
        BinaryPrimitives.WriteUInt64LittleEndian(h[20..], (ulong)tableLen);
        BinaryPrimitives.WriteUInt64LittleEndian(h[28..], (ulong)tableStart);
        BinaryPrimitives.WriteUInt64LittleEndian(h[36..], (ulong)tableLen);
        var built = new Built { Bytes = bytes, MetaStart = metaStart, TableStart = tableStart };
        foreach (var kv in byPath)
            built.ByPath[kv.Key] = kv.Value;
        return built;
    }

    public static string ReadAllText(Stream s)
    {
        // Disposing the reader closes the passed stream too.
        using var reader = new StreamReader(s, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
