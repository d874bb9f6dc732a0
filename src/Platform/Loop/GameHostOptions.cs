namespace Platform;

/// <summary>Settings of one run of the frame loop.</summary>
public sealed record GameHostOptions
{
    public ApplicationPaths? Paths { get; init; }

    public int DesignWidth { get; init; } = 640;

    public int DesignHeight { get; init; } = 1136;

    /// <summary>The scenes the run can load, by name, with the code that builds each; registered as the world is made.</summary>
    public IReadOnlyDictionary<string, Action>? Scenes { get; init; }

    /// <summary>Also write the engine log to this file name inside the persistent data folder.</summary>
    public string? LogFileName { get; init; }
}
