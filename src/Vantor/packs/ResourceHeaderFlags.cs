namespace VantorLib.KPF;

/// <summary>Flags of a resource header (the top byte of its first u64).</summary>
[Flags]
public enum ResourceHeaderFlags : byte
{
    RESHDR_NONE = 0,
    RESHDR_FREE = 1,
    RESHDR_METADATA = 2,
    RESHDR_COMPRESSED = 4,
    RESHDR_SPANNED = 8,
}
