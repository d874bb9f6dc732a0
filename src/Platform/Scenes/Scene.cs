/*
 * Names a scene and finds its live root objects by filtering the current world's roots.
 */
namespace Platform;

/// <summary>A loaded scene, by name.</summary>
public readonly record struct Scene(string name, int handle)
{
    internal static readonly Scene KeptScene = new("DontDestroyOnLoad", -1);

    public bool IsValid() => handle != 0;

    public bool isLoaded => IsValid();

    public GameObject[] GetRootGameObjects()
    {
        // Lambdas in a struct cannot capture this, so copy it.
        var self = this;
        return Array.FindAll(World.Current.Roots.Snapshot(), go => !go.Destroyed && go.scene == self);
    }

    public int rootCount => GetRootGameObjects().Length;
}
