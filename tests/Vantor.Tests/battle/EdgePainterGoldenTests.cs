using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Platform;
using Quellar;

namespace Vantor.Tests.battle;

/// <summary>
/// The floor values and water-edge mesh of one fixed 14 × 40 map (the sample battle's, row 0 nearest),
/// against a golden file: any change to the outline, strip or cut steps shows as a diff.
/// Set QUELLAR_WRITE_GOLDEN=1 to write the file anew after a deliberate change.
/// </summary>
public sealed class EdgePainterGoldenTests : VantorEngineTestBase
{
    /// <summary>
    /// The sample battle's map rows, read from its script ('.' floor, 'H' hole, 'T' trap hole, 'W' water and hole),
    /// padded with floor rows to 40.
    /// </summary>
    private static string[] Rows([CallerFilePath] string here = "")
    {
        var script = File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "lua", "BattleMap.lua"));
        var block = Regex.Match(script, @"BattleMap\.rows = \{(?<rows>[^}]*)\}").Groups["rows"].Value;
        var rows = Regex.Matches(block, "\"([.HTW]{14})\"").Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(rows);
        while (rows.Count < 40)
            rows.Add(new string('.', 14));
        return rows.ToArray();
    }

    private static string GoldenPath([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "golden", "edge-14x40.txt");

    [Fact]
    public void The_fixed_battle_map_gives_its_golden_floor_values_and_edge_mesh()
    {
        var go = new GameObject("map");
        go.SetActive(false);
        var map = go.AddComponent<MapBase>();
        var cells = string.Concat(Rows());
        Assert.Equal(14 * 40, cells.Length);
        map.holeMaps = cells.Select(c => c is 'H' or 'W').ToList();
        map.trapHoleMaps = cells.Select(c => c == 'T').ToList();
        map.waterMaps = cells.Select(c => c == 'W').ToList();
        map.blockMaps = cells.Select(_ => false).ToList();
        var floor = new GameObject("floor");
        floor.AddComponent<MeshFilter>().sharedMesh = Mesh.BuiltIn("Quad");
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.sharedMaterial = new Material(Shader.Find("Quellar/Floor")!);
        map.floor = floor.transform;
        var edge = new GameObject("edge");
        var filter = edge.AddComponent<MeshFilter>();
        edge.AddComponent<MeshRenderer>();
        map.waterEdge = edge.AddComponent<EdgePainter>();
        go.SetActive(true);
        Frames(1);

        var text = Describe(floorRenderer.material!, filter.sharedMesh!);
        if (Environment.GetEnvironmentVariable("QUELLAR_WRITE_GOLDEN") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(GoldenPath())!);
            File.WriteAllText(GoldenPath(), text);
        }
        Assert.Equal(File.ReadAllText(GoldenPath()).ReplaceLineEndings("\n"), text);
    }

    private static string Describe(Material floor, Mesh mesh)
    {
        var s = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        s.Append(c, $"_GridInRow {floor.GetFloat("_GridInRow")}\n_GridInLine {floor.GetFloat("_GridInLine")}\n");
        var t = floor.GetVector("_Tiling");
        s.Append(c, $"_Tiling {t.X} {t.Y} {t.Z} {t.W}\n");
        var points = floor.GetFloatArray("_Points")!;
        s.Append(c, $"_Points {points.Length}, set at:");
        for (var i = 0; i < points.Length; i++)
        {
            if (points[i] != 0f)
                s.Append(c, $" {i}");
        }
        s.Append('\n');
        var v = mesh.vertices;
        var uv = mesh.uv;
        var n = mesh.normals;
        s.Append(c, $"vertices {v.Length}\n");
        for (var i = 0; i < v.Length; i++)
            s.Append(c, $"{F(v[i].X)} {F(v[i].Y)} {F(v[i].Z)}  uv {F(uv[i].X)} {F(uv[i].Y)}  n {F(n[i].X)} {F(n[i].Y)} {F(n[i].Z)}\n");
        var tris = mesh.triangles;
        s.Append(c, $"triangles {tris.Length / 3}\n");
        for (var i = 0; i < tris.Length; i += 3)
            s.Append(c, $"{tris[i]} {tris[i + 1]} {tris[i + 2]}\n");
        return s.ToString();
    }

    // Four decimals: the golden must not hang on the last bit of a float; −0 reads as 0.
    private static string F(float x)
    {
        var r = MathF.Round(x, 4);
        return (r == 0f ? 0f : r).ToString("0.0###", CultureInfo.InvariantCulture);
    }
}
