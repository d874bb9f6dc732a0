using Platform;

namespace Vantor.Tests.boot;

/// <summary>A store downloader for tests: what it reports is set by the test, fetches are counted.</summary>
internal sealed class StandInDownloader : IExpansionFileDownloader
{
    public bool available { get; set; } = true;

    public string? Folder { get; set; }

    public string? MainFile { get; set; }

    public string? PatchFile { get; set; }

    public int Fetches { get; private set; }

    /// <summary>Runs at each fetch, e.g. to let the expansion file arrive.</summary>
    public Action? OnFetch { get; set; }

    public string? GetExpansionFilePath() => Folder;

    public string? GetMainOBBPath() => MainFile;

    public string? GetPatchOBBPath() => PatchFile;

    public void FetchOBB()
    {
        Fetches++;
        OnFetch?.Invoke();
    }
}
