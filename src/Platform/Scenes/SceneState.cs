namespace Platform;

/// <summary>Registered scene builders, the active scene, and the load waiting for the end of the frame.</summary>
internal sealed class SceneState
{
    public readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    public Scene Active = new("Untitled", 1);
    public string? Pending;
    public int NextHandle = 2;
    public Action<Scene, LoadSceneMode>? Loaded;
    public readonly List<(string Scene, AsyncOperationSource Operation)> Waiting = new();
}
