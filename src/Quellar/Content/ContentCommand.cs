using Platform;

namespace Quellar.Content;

/// <summary>The "build-content" command, and the build of stale content before a game run.</summary>
internal static class ContentCommand
{
    public const string ContentFolder = "content";
    public const string OutputFolder = "out/content";

    public static int Run(CommandLine options)
    {
        var root = FindCheckout();
        var content = options.ContentDir ?? (root is null ? null : Path.Combine(root, ContentFolder));
        if (content is null)
        {
            Console.Error.WriteLine("Quellar: no content/ folder found here or above; give --content DIR");
            return 2;
        }
        var output = options.OutputDir ?? Path.Combine(root ?? Path.GetDirectoryName(Path.GetFullPath(content))!, OutputFolder);
        try
        {
            new ContentBuilder(content, output, Console.Out).Build();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Console.Error.WriteLine("Quellar: content build failed: " + e.Message);
            return 1;
        }
    }

    /// <summary>Builds the checkout's content when it changed and points the game at it; null (the default folders) without a checkout.</summary>
    public static ApplicationPaths? PrepareForRun()
    {
        if (FindCheckout() is not { } root)
            return null;
        var builder = new ContentBuilder(Path.Combine(root, ContentFolder), Path.Combine(root, OutputFolder), Console.Out);
        try
        {
            if (builder.IsStale())
                builder.Build();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Console.Error.WriteLine("Quellar: content build failed: " + e.Message);
            return null;
        }
        return ApplicationPaths.Default() with { DataPath = builder.PackagePath, StreamingAssetsPath = builder.StreamingAssetsPath };
    }

    /// <summary>The checkout holding content/: the first folder with Quellar.slnx and content/, from the working folder up.</summary>
    internal static string? FindCheckout()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Quellar.slnx")) && Directory.Exists(Path.Combine(dir.FullName, ContentFolder)))
                    return dir.FullName;
            }
        }
        return null;
    }
}
