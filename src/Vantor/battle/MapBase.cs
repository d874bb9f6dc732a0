using System.Numerics;
using Platform;
using Scripting;

namespace Quellar;

/// <summary>
/// A battle map: a grid of <see cref="mapSize"/> cells with one flag list per cell layer (row-major, row 0 first).
/// When it starts it cuts the hole cells out of the floor's material and has <see cref="waterEdge"/> paint the water edge.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class MapBase : MonoBehaviour
{
    public const string GridInRowProperty = "_GridInRow";
    public const string GridInLineProperty = "_GridInLine";
    public const string TilingProperty = "_Tiling";
    public const string PointsProperty = "_Points";

    /// <summary>Cells per floor texture repeat along the map's length.</summary>
    public static int BASE_MAP_HEIGHT = 10;

    /// <summary>Length of the floor shader's cell array.</summary>
    public static int MAX_MAP_SIZE = 700;

    public string? luaClassName;
    public List<MapRate> mapRate = new();
    public string mapType1 = "";
    public string mapType2 = "";
    public string[] tags = ["DEFAULT"];
    public EdgePainter? waterEdge;
    public Transform? floor;
    public Transform? holes;
    public Transform? trapHoles;
    public Transform? blocks;
    public Transform? waters;
    public Transform? edge;
    public Transform? others;
    public Transform? notAlign;
    public int respawnCount = 1;
    public List<Spawner> spawners = new();
    public List<BattleObjectBase> existSpawns = new();
    public Transform? entrance;
    public Animator? exportEffect;
    public Collider? export;
    public Collider? exportBlock;
    public Vector2Int mapSize = new(14, 40);
    public int bottom_gap;
    public int top_gap;
    public int left_gap = 2;
    public int right_gap = 2;
    public int exit_width = 4;
    public bool autoCutFloor = true;
    public List<bool> holeMaps = new();
    public List<bool> trapHoleMaps = new();
    public List<bool> blockMaps = new();
    public List<bool> waterMaps = new();
    public List<float> extras = new();
    public LuaTable? self;

    protected override System.Collections.IEnumerator? Start()
    {
        if (autoCutFloor)
        {
            CutFloor();
            if (waterEdge is not null && waterEdge.IsAlive)
                waterEdge.ApplyMap(this);
        }
        return null;
    }

    /// <summary>Writes the grid size, the texture tiling and one flag per cell (1 = no floor) into the floor renderer's own material.</summary>
    public void CutFloor()
    {
        var renderer = floor is not null && floor.IsAlive ? floor.GetComponent<Renderer>() : null;
        var material = renderer?.material;
        if (material is null)
        {
            Debug.LogWarning("MapBase " + name + ": no floor renderer to cut");
            return;
        }
        var points = new float[Math.Max(0, MAX_MAP_SIZE)];
        for (var i = 0; i < points.Length && i < holeMaps.Count; i++)
        {
            // A shorter trap list leaves its missing entries unset.
            var trap = i < trapHoleMaps.Count && trapHoleMaps[i];
            points[i] = holeMaps[i] || trap ? 1f : 0f;
        }
        material.SetFloat(GridInRowProperty, mapSize.x);
        material.SetFloat(GridInLineProperty, BASE_MAP_HEIGHT);
        material.SetVector(TilingProperty, new Vector4(1f, (float)mapSize.y / BASE_MAP_HEIGHT, 0f, 0f));
        material.SetFloatArray(PointsProperty, points);
    }
}
