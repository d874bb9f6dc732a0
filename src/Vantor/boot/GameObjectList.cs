using Platform;

namespace VantorLib;

/// <summary>Holds a list of scene objects for the scripts.</summary>
public class GameObjectList : MonoBehaviour
{
    public List<GameObject> gameObjects = new();
}
