using Platform;

namespace VantorLib;

/// <summary>The scene "Game"'s entry: creates the persistent root object "GameRoot".</summary>
public sealed class ScriptEntry : MonoBehaviour
{
    protected override void Awake()
    {
        Debug.Log("ScriptEntry");
        var root = new GameObject("GameRoot");
        DontDestroyOnLoad(root);
        root.AddComponent<GameRoot>();
    }
}
