namespace Platform;

/// <summary>The application as one run sees it: its folders, focus and quit request, stored preferences and platform services.</summary>
/// <remarks>Main thread only. A new host starts with the desktop's services and no loaded preferences.</remarks>
internal sealed class ApplicationState(ApplicationPaths paths)
{
    public readonly ApplicationPaths Paths = paths;

    public bool QuitRequested;

    public bool IsFocused = true;

    /// <summary>Whether the game is running; false only where a test stands in for the scene editor.</summary>
    public bool IsPlaying = true;

    /// <summary>Who answers permission queries.</summary>
    public IPermissionService Permissions = new DesktopPermissions();

    /// <summary>The store's expansion-file downloader; the desktop has none.</summary>
    public IExpansionFileDownloader? ExpansionDownloader;

    /// <summary>The preferences loaded from the persistent data folder, null until first read.</summary>
    public PrefsStore? Prefs;
}
