using Platform;
using Quellar.Scenes;

namespace Quellar;

/// <summary>The scenes the game can load, by name.</summary>
internal static class SceneRegistry
{
    public const string FirstScene = BootScene.Name;

    /// <summary>Every scene with the code that builds it, for <see cref="GameHostOptions.Scenes"/>.</summary>
    public static readonly IReadOnlyDictionary<string, Action> Scenes = new Dictionary<string, Action>
    {
        [BootScene.Name] = BootScene.Build,
        [GameScene.Name] = GameScene.Build,
        [PlaceholderScene.Name] = PlaceholderScene.Build,
    };
}
