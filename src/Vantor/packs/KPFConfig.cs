namespace VantorLib.KPF;

/// <summary>File-name suffixes the pack writers leave out or store uncompressed.</summary>
public static class KPFConfig
{
    /// <summary>Files whose name ends with one of these are not packed.</summary>
    public static List<string> IgnoreFiles = [".DS_Store", ".meta", ".manifest"];

    /// <summary>Files whose name ends with one of these are stored as they are (already compressed media).</summary>
    public static List<string> NotCompressMe = [".mp4", ".mp3", ".aac"];
}
