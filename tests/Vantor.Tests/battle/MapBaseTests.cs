/*
 * Checks how MapBase passes its grid size and holes to the floor's material. The cut runs when the
 * map starts, if autoCutFloor is on, or through a direct call to CutFloor. Tests read the result
 * from floor.material, the renderer's own copy, and expect the shared material to stay untouched.
 */
using System.Numerics;
using Platform;
using Quellar;

namespace Vantor.Tests.battle;

public sealed class MapBaseTests : VantorEngineTestBase
{
    private static (MapBase Map, SpriteRenderer Floor) NewMap(int width = 14, int length = 40)
    {
        var go = new GameObject("map");
        var map = go.AddComponent<MapBase>();
        map.mapSize = new Vector2Int(width, length);
        var floorGo = new GameObject("floor");
        floorGo.transform.SetParent(go.transform, false);
        var floor = floorGo.AddComponent<SpriteRenderer>();
        floor.sharedMaterial = new Material(Shader.Find("Quellar/Effect") ?? Shader.Load("Quellar/Effect"));
        map.floor = floorGo.transform;
        return (map, floor);
    }

    /// <summary>
    /// The tiling is the map length over the 10 lines of the grid: 40 / 10 = 4 and 45 / 10 = 4.5,
    /// so a part repeat is kept.
    /// </summary>
    [Theory]
    [InlineData(40, 4f)]
    [InlineData(45, 4.5f)]
    public void Starting_cuts_the_floor_into_the_renderers_own_material(int length, float tilingY)
    {
        var (map, floor) = NewMap(14, length);
        var shared = floor.sharedMaterial!;
        Frames(1);
        var m = floor.material!;
        Assert.NotSame(shared, m);
        Assert.False(shared.HasProperty(MapBase.PointsProperty));
        Assert.Equal(14f, m.GetFloat(MapBase.GridInRowProperty));
        Assert.Equal(10f, m.GetFloat(MapBase.GridInLineProperty));
        Assert.Equal(new Vector4(1f, tilingY, 0f, 0f), m.GetVector(MapBase.TilingProperty));
        var points = m.GetFloatArray(MapBase.PointsProperty)!;
        // The array has 700 entries for both lengths, more than the 14 * 40 = 560 or 14 * 45 = 630
        // cells need; the rest stay 0.
        Assert.Equal(700, points.Length);
        Assert.All(points, p => Assert.Equal(0f, p));
        Assert.Equal(["DEFAULT"], map.tags);
    }

    [Fact]
    public void Points_flag_holes_and_trap_holes_below_the_hole_lists_length()
    {
        var (map, floor) = NewMap();
        map.holeMaps = Enumerable.Range(0, 560).Select(i => i == 3 || i == 559).ToList();
        // Shorter than the hole list: the missing entries count as unset.
        map.trapHoleMaps = Enumerable.Range(0, 10).Select(i => i == 5).ToList();
        // With the automatic cut off, the frame must leave the material alone, so the points read
        // below come from the explicit call.
        map.autoCutFloor = false;
        Frames(1);
        Assert.False(floor.sharedMaterial!.HasProperty(MapBase.PointsProperty));
        map.CutFloor();
        var points = floor.material!.GetFloatArray(MapBase.PointsProperty)!;
        // Cells 3 and 559 come from the hole list and 5 from the trap list; both kinds are written
        // as the same 1.
        var set = Enumerable.Range(0, points.Length).Where(i => points[i] == 1f).ToArray();
        Assert.Equal([3, 5, 559], set);
    }

    [Fact]
    public void Trap_holes_beyond_the_hole_lists_length_stay_floor()
    {
        var (map, floor) = NewMap();
        // The hole list's length bounds the cut, not the map size: it ends after index 1, so the
        // trap holes at 2 and 3 are not reached.
        map.holeMaps = [false, false];
        map.trapHoleMaps = [false, false, true, true];
        map.CutFloor();
        Assert.All(floor.material!.GetFloatArray(MapBase.PointsProperty)!, p => Assert.Equal(0f, p));
    }

    [Fact]
    public void A_map_without_a_floor_renderer_warns_and_cuts_nothing()
    {
        // Built without NewMap, so no floor is assigned; the cut must log a warning and return
        // instead of throwing.
        var map = new GameObject("map").AddComponent<MapBase>();
        map.CutFloor();
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("no floor renderer"));
    }
}
