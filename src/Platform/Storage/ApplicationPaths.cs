namespace Platform;

/// <summary>Where the application's folders and files are; the program chooses them at start.</summary>
public sealed record ApplicationPaths
{
    /// <summary>The writable folder kept between runs.</summary>
    public required string PersistentDataPath { get; init; }

    /// <summary>The read-only folder shipped beside the game.</summary>
    public required string StreamingAssetsPath { get; init; }

    /// <summary>The installed package (the archive holding the base pack).</summary>
    public required string DataPath { get; init; }

    /// <summary>The main expansion file, or null when there is none.</summary>
    public string? ExpansionFilePath { get; init; }

    public static ApplicationPaths Default()
    {
        var baseDir = AppContext.BaseDirectory;
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(data))
            data = Path.Combine(baseDir, "userdata");
        return new ApplicationPaths
        {
            PersistentDataPath = Path.Combine(data, "Quellar"),
            StreamingAssetsPath = Path.Combine(baseDir, "StreamingAssets"),
            DataPath = Path.Combine(baseDir, "game.apk"),
        };
    }
}
