using Platform;
using Quellar.Scenes;

namespace Quellar;

/// <summary>The scenes the game can load, by name.</summary>
internal static class SceneRegistry
{
    public const string FirstScene = PlaceholderScene.Name;

    public static void RegisterAll()
    {
        SceneManager.RegisterScene(PlaceholderScene.Name, PlaceholderScene.Build);
    }
}
