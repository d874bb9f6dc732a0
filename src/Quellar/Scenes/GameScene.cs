using Platform;
using VantorLib;

namespace Quellar.Scenes;

/// <summary>The scene "Game": a camera and <see cref="ScriptEntry"/>, which starts the persistent root; the scripts build the rest.</summary>
internal static class GameScene
{
    public const string Name = "Game";

    public static void Build()
    {
        SceneParts.MainCamera(new Color(0.08f, 0.10f, 0.18f));
        _ = new GameObject("ScriptEntry").AddComponent<ScriptEntry>();
    }
}
