namespace Platform;

/// <summary>Where the host obtains the store's expansion-file downloader: the desktop has none.</summary>
/// <remarks>Main thread only; every new host starts without a downloader.</remarks>
public static class ExpansionFiles
{
    /// <summary>The downloader of this run, or null; tests put a stand-in here.</summary>
    public static IExpansionFileDownloader? downloader
    {
        get => World.Current.App.ExpansionDownloader;
        set => World.Current.App.ExpansionDownloader = value;
    }

    /// <summary>The downloader, or null when the platform has none.</summary>
    public static IExpansionFileDownloader? Obtain() => downloader;
}
