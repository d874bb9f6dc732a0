using Platform;
using Quellar.Scenes;

namespace Quellar;

/// <summary>The scenes the game can load, by name.</summary>
internal static class SceneRegistry
{
    public const string FirstScene = BootScene.Name;

    public static void RegisterAll()
    {
        SceneManager.RegisterScene(BootScene.Name, BootScene.Build);
        SceneManager.RegisterScene(GameScene.Name, GameScene.Build);
        SceneManager.RegisterScene(PlaceholderScene.Name, PlaceholderScene.Build);
    }
}
