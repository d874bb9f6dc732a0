namespace VantorLib.KPF;

/// <summary>Flags of a pack header; readers act only on the deflate and gzip bits.</summary>
[Flags]
public enum HeaderFlags : uint
{
    FLAG_HEADER_RESERVED = 1,
    FLAG_HEADER_COMPRESSION = 2,
    FLAG_HEADER_READONLY = 4,
    FLAG_HEADER_COMPRESS_RESERVED = 0x10000,
    FLAG_HEADER_COMPRESS_XPRESS = 0x20000,
    FLAG_HEADER_COMPRESS_LZ4 = 0x40000,
    FLAG_HEADER_COMPRESS_DEFLATE = 0x80000,
    FLAG_HEADER_COMPRESS_GZIP = 0x100000,
}
