using Platform;

namespace Quellar;

/// <summary>
/// The start of a run, the same for the program, its end-to-end tests and the start-up benchmark: the project's
/// settings, a host over the backend, the scenes and the first of them loaded.
/// </summary>
internal static class GameStart
{
    /// <summary>A host with the boot scene loaded, ready for its first frame; the caller owns and disposes it.</summary>
    /// <param name="viewPackages">Whether every session gets the sample's view package (the program's sessions do).</param>
    public static GameHost Open(IBackend backend, GameHostOptions options, bool viewPackages)
    {
        ProjectSettings.Apply();
        var host = new GameHost(backend, options with { Scenes = SceneRegistry.Scenes });
        if (viewPackages)
            Program.RegisterViewPackages();
        host.LoadScene(SceneRegistry.FirstScene);
        return host;
    }
}
