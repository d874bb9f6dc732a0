/*
 * Parses a whole pack from a byte array and asserts the layout rules while it goes. ReadAll checks
 * the header, loads the lookup table that the header points to, takes record 0 as the metadata,
 * and then walks the metadata's directory lists from offset 0. Each file entry is tied to its
 * table record by content hash, and its data is unpacked and returned. Numbers are little-endian,
 * and a broken rule ends the calling test through an assertion or an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vantor.Tests.packs;

/// <summary>
/// A minimal pack reader written straight from the format tables, sharing no code with the host's
/// reader, to check that written packs follow the format.
/// </summary>
internal static class IndependentPackReader
{
    public sealed record FileItem(string Path, byte[] Content, byte[] Hash, byte Flags, ulong StoredSize);

    public static List<FileItem> ReadAll(byte[] pack, List<string>? directories = null)
    {
        Assert.Equal("KPFIMG\0\0", Encoding.ASCII.GetString(pack, 0, 8));
        Assert.Equal(128u, U32(pack, 8));
        Assert.Equal(1u, U32(pack, 12));
        Assert.Equal(0x80002u, U32(pack, 16));
        Assert.True(pack.AsSpan(44, 84).IndexOfAnyExcept((byte)0) < 0, "JSON header and reserved bytes are zero");

        // The top byte of this field holds flags and the low 56 bits the size, so the flags are
        // masked off.
        var tableSize = U64(pack, 20) & 0x00FFFFFFFFFFFFFF;
        var tableOffset = (int)U64(pack, 28);
        Assert.Equal(tableSize, U64(pack, 36));
        Assert.Equal(0ul, tableSize % 40);
        // The table is the last thing in the pack. Together with the check that the metadata ends
        // where the table starts, this fixes the order of the tail: metadata, then table.
        Assert.Equal(pack.Length, tableOffset + (int)tableSize);

        var records = new List<(byte flags, ulong size, ulong offset, ulong original, byte[] hash)>();
        for (var r = tableOffset; r < tableOffset + (int)tableSize; r += 40)
        {
            var first = U64(pack, r);
            records.Add(((byte)(first >> 56), first & 0x00FFFFFFFFFFFFFF, U64(pack, r + 8), U64(pack, r + 16), pack[(r + 24)..(r + 40)]));
        }
        var meta = records[0];
        Assert.Equal(2, meta.flags);
        Assert.Equal(new byte[16], meta.hash);
        Assert.Equal(meta.size, meta.original);
        Assert.Equal((ulong)tableOffset, meta.offset + meta.size);

        var files = new List<FileItem>();
        if (meta.size == 0)
            return files;
        var metaStart = (int)meta.offset;
        var used = new bool[records.Count];

        // Reads one directory list; offsets are relative to the start of the metadata. The list
        // ends at an entry whose length is zero, and a directory is added before its children.
        void Walk(ulong listOffset, string prefix)
        {
            var p = metaStart + (int)listOffset;
            while (true)
            {
                var length = U64(pack, p);
                if (length == 0)
                    break;
                var attributes = U32(pack, p + 8);
                var sub = U64(pack, p + 12);
                var hash = pack[(p + 44)..(p + 60)];
                var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(pack.AsSpan(p + 60));
                // The length counts the 62 fixed bytes and the UTF-8 name without padding:
                // "lua.ab" gives 62 + 6 = 68.
                Assert.Equal(62ul + nameLength, length);
                var name = Encoding.UTF8.GetString(pack, p + 62, nameLength);
                var path = prefix + name;
                if ((attributes & 0x10) != 0)
                {
                    Assert.Equal(new byte[16], hash);
                    directories?.Add(path);
                    // Offset 0 is the root list itself, so in a directory entry it can only mean
                    // that there are no children.
                    if (sub != 0)
                        Walk(sub, path + "/");
                }
                else
                {
                    Assert.Equal(0ul, sub);
                    // The first unused record with this hash: equal contents have records of their own.
                    var i = Enumerable.Range(1, records.Count - 1).First(k => !used[k] && records[k].hash.AsSpan().SequenceEqual(hash));
                    used[i] = true;
                    var rec = records[i];
                    var stored = pack.AsSpan((int)rec.offset, (int)rec.size).ToArray();
                    byte[] content;
                    if (rec.flags == 4)
                    {
                        using var inflate = new DeflateStream(new MemoryStream(stored), CompressionMode.Decompress);
                        var ms = new MemoryStream();
                        inflate.CopyTo(ms);
                        content = ms.ToArray();
                    }
                    else
                    {
                        Assert.Equal(0, rec.flags);
                        Assert.Equal(rec.size, rec.original);
                        content = stored;
                    }
                    Assert.Equal(rec.original, (ulong)content.Length);
                    files.Add(new FileItem(path, content, hash, rec.flags, rec.size));
                }
                p += (int)length;
            }
        }
        Walk(0, "");
        // Each record after the metadata must have been claimed by a file entry, so a record that
        // no entry refers to fails here.
        Assert.All(used.Skip(1), Assert.True);
        return files;
    }

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));

    private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));
}
