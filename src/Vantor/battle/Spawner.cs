using System.Numerics;
using Platform;

namespace Quellar;

/// <summary>A wave's spawn area and the objects it may make.</summary>
public class Spawner : MonoBehaviour
{
    public int waveID;
    public List<SpawnObject> spawns = new();
    public Vector2 size;
}
