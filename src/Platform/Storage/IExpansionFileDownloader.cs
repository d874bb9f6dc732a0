namespace Platform;

/// <summary>The store's expansion-file downloader, where a store provides one.</summary>
public interface IExpansionFileDownloader
{
    /// <summary>Whether the downloader works on this device.</summary>
    bool available { get; }

    /// <summary>The folder expansion files live in, or null when external storage is unavailable.</summary>
    string? GetExpansionFilePath();

    /// <summary>The main expansion file, or null when it is absent.</summary>
    string? GetMainOBBPath();

    /// <summary>The patch expansion file, or null when it is absent.</summary>
    string? GetPatchOBBPath();

    /// <summary>Opens the store's download screen.</summary>
    void FetchOBB();
}
