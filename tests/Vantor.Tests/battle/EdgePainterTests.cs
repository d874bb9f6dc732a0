/*
 * Checks the strip mesh that EdgePainter lays along the borders of water cells and, apart from it,
 * the point lists of WaterOutlines.Build. NewMap wires a map, a painter and a mesh filter; most
 * tests then call ApplyMap and read the mesh back from the filter, while one lets the map's own
 * start do the painting. Strip vertices come in pairs, the shore point at the even index and its
 * inner point at the odd one, and the first pair is repeated at the end of each outline.
 */
using System.Numerics;
using Platform;
using Quellar;

namespace Vantor.Tests.battle;

public sealed class EdgePainterTests : VantorEngineTestBase
{
    /// <summary>
    /// Distance from the shore to the strip's inner points, measured along x and along z, so a
    /// right-angled corner moves by this much on both axes.
    /// </summary>
    private const float W = 0.33f;

    /// <summary>
    /// Water is given as cell indices counted row by row: index = row * width + column, so 15 on a
    /// map 14 wide is row 1, column 1.
    /// </summary>
    private static (MapBase Map, EdgePainter Painter, MeshFilter Filter) NewMap(int width, int length, params int[] water)
    {
        var go = new GameObject("map");
        var map = go.AddComponent<MapBase>();
        // Off, so that only a test's own ApplyMap call paints. The test of the start path turns it
        // back on before its first frame.
        map.autoCutFloor = false;
        map.mapSize = new Vector2Int(width, length);
        map.waterMaps = Enumerable.Range(0, width * length).Select(water.Contains).ToList();
        var edgeGo = new GameObject("edge");
        var filter = edgeGo.AddComponent<MeshFilter>();
        var painter = edgeGo.AddComponent<EdgePainter>();
        map.waterEdge = painter;
        return (map, painter, filter);
    }

    /// <summary>The strip's shore points (even vertices), closing repeat included, per outline.</summary>
    private static Vector3[] Shore(Mesh mesh) => mesh.vertices.Where((_, i) => i % 2 == 0).ToArray();

    /// <summary>
    /// Half the length of the cross product of two sides; it is zero when two corners coincide.
    /// </summary>
    private static float Area(Vector3[] v, int a, int b, int c) => Vector3.Cross(v[b] - v[a], v[c] - v[a]).Length() / 2f;

    [Fact]
    public void One_water_cell_gets_a_strip_of_its_four_corners_mitred_inwards()
    {
        var (map, painter, filter) = NewMap(14, 40, 0);
        painter.ApplyMap(map);
        var mesh = filter.mesh!;
        var v = mesh.vertices;
        // Four corners and the closing repeat make five pairs.
        Assert.Equal(10, v.Length);
        // The map is centred on x = 0 and its first row starts at z = 0, so cell 0 of a 14-wide
        // map spans x -7 to -6 and z 0 to 1.
        var corners = new[] { new Vector3(-7f, 0f, 0f), new Vector3(-7f, 0f, 1f), new Vector3(-6f, 0f, 1f), new Vector3(-6f, 0f, 0f), new Vector3(-7f, 0f, 0f) };
        Assert.Equal(corners, Shore(mesh));
        var expectedInner = new[] { new Vector3(-7f + W, 0f, W), new Vector3(-7f + W, 0f, 1f - W), new Vector3(-6f - W, 0f, 1f - W), new Vector3(-6f - W, 0f, W), new Vector3(-7f + W, 0f, W) };
        for (var k = 0; k < 5; k++)
        {
            Assert.Equal(expectedInner[k].X, v[2 * k + 1].X, 4);
            Assert.Equal(expectedInner[k].Z, v[2 * k + 1].Z, 4);
        }
        var uv = mesh.uv;
        // Integer division gives both vertices of a pair the same u, 0 to 4 along the strip; v
        // runs from 0 at the shore to 0.99 inside.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => new Vector2(i / 2, i % 2 == 0 ? 0f : 0.99f)), uv);
        var t = mesh.triangles;
        Assert.Equal(30, t.Length);
        // The first two triangles join the first pair (0, 1) to the last pair (8, 9). The last
        // pair repeats the first, so they have no area: these are the two flat ones counted below.
        Assert.Equal([0, 1, 9, 8, 9, 0], t[..6]);
        var flat = Enumerable.Range(0, 10).Count(i => Area(v, t[3 * i], t[3 * i + 1], t[3 * i + 2]) < 1e-6f);
        Assert.Equal(2, flat);
        Assert.Equal(10, mesh.normals.Length);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, 1, 4)] // side by side: one region, the middle points dropped
    [InlineData(new[] { 0, 15 }, 2, 4)] // touching at a corner only: two regions
    [InlineData(new[] { 0, 1, 2, 14, 16, 28, 29, 30 }, 2, 4)] // a ring around one land cell: outer and inner border
    public void Regions_become_one_strip_per_border(int[] water, int strips, int cornersEach)
    {
        var (map, painter, filter) = NewMap(14, 40, water);
        painter.ApplyMap(map);
        var mesh = filter.mesh!;
        // Each border has one corner more than its shape, for the closing repeat, and each corner
        // gives two vertices and two triangles. The ring case has 2 * (4 + 1) * 2 = 20 vertices
        // and 60 indices.
        Assert.Equal(strips * (cornersEach + 1) * 2, mesh.vertexCount);
        Assert.Equal(strips * (cornersEach + 1) * 2 * 3, mesh.triangles.Length);
    }

    [Fact]
    public void The_inner_border_of_a_ring_keeps_the_strip_on_the_water_side()
    {
        // All cells but the middle one, index 4, are water. The outer border comes first with ten
        // vertices, so the inner strip starts at vertex 10.
        var (map, painter, filter) = NewMap(3, 3, 0, 1, 2, 3, 5, 6, 7, 8);
        painter.ApplyMap(map);
        var v = filter.mesh!.vertices;
        Assert.Equal(20, v.Length);
        // The land cell spans x -0.5 .. 0.5 and z 1 .. 2; the inner strip's inner points lie outside it.
        var innerStrip = v[10..];
        // The slice starts at an even index, so even still means shore within it.
        var shore = innerStrip.Where((_, i) => i % 2 == 0).ToArray();
        Assert.All(shore, p => Assert.True(MathF.Abs(p.X) == 0.5f && (p.Z == 1f || p.Z == 2f)));
        var inside = innerStrip.Where((_, i) => i % 2 == 1).ToArray();
        Assert.All(inside, p => Assert.True(MathF.Abs(p.X) > 0.5f && (p.Z < 1f || p.Z > 2f)));
    }

    [Fact]
    public void A_second_apply_gives_the_same_mesh_and_no_water_gives_an_empty_one()
    {
        // Cells 0 and 1 form a bar; 30 is row 2, column 2, and 44 and 45 are row 3, columns 2 and
        // 3, which makes an L. Both a straight border and an inward corner are thus repeated.
        var (map, painter, filter) = NewMap(14, 40, 0, 1, 30, 44, 45);
        painter.ApplyMap(map);
        var first = filter.mesh!;
        painter.ApplyMap(map);
        var second = filter.mesh!;
        // Each apply puts another mesh object in the filter, which leaves the first one intact for
        // the comparison below.
        Assert.NotSame(first, second);
        Assert.Equal(first.vertices, second.vertices);
        Assert.Equal(first.uv, second.uv);
        Assert.Equal(first.triangles, second.triangles);
        map.waterMaps = Enumerable.Repeat(false, 560).ToList();
        painter.ApplyMap(map);
        Assert.Equal(0, filter.mesh!.vertexCount);
        Assert.Empty(filter.mesh!.triangles);
    }

    /// <summary>
    /// Outline points are numbered 128 to a row, as the expected lists of the outline test show. A
    /// map 128 cells wide would need 129 points in a row, so its numbers would run into the next
    /// one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(128)]
    public void A_width_outside_the_lattice_logs_an_error_and_builds_an_empty_mesh(int width)
    {
        var (map, painter, filter) = NewMap(1, 1, 0);
        map.mapSize = new Vector2Int(width, 2);
        painter.ApplyMap(map);
        Assert.Equal(0, filter.mesh!.vertexCount);
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.Contains("map width"));
    }

    [Fact]
    public void Starting_the_map_paints_its_water_edge()
    {
        // No floor is assigned here, so this also shows that the edge is painted when there is no
        // floor to cut. One lone water cell gives the ten vertices.
        var (map, _, filter) = NewMap(14, 40, 5);
        map.autoCutFloor = true;
        Frames(1);
        Assert.Equal(10, filter.mesh!.vertexCount);
    }

    [Fact]
    public void Outlines_merge_along_shared_edges_and_split_at_bridges()
    {
        // Points are numbered row * 128 + column, so 129 is row 1, column 1. The outlines keep the
        // points in the middle of straight runs, such as 1 and 129 for two cells side by side; the
        // mesh leaves them out.
        static List<bool> Cells(int count, params int[] set) => Enumerable.Range(0, count).Select(set.Contains).ToList();
        // Two cells side by side: 6 points from the first cell's lower-left corner, water on the right.
        Assert.Equal([[0, 128, 129, 130, 2, 1]], WaterOutlines.Build(Cells(2, 0, 1), 2));
        // Corner-touching cells stay two squares.
        Assert.Equal([[0, 128, 129, 1], [129, 257, 258, 130]], WaterOutlines.Build(Cells(4, 0, 3), 2));
        // A ring of 8 cells: the outer border, then the inner one, walked the other way round.
        var ring = WaterOutlines.Build(Cells(9, 0, 1, 2, 3, 5, 6, 7, 8), 3);
        Assert.Equal(2, ring.Count);
        // The border of a 3 × 3 square passes 12 points, the straight ones included.
        Assert.Equal(12, ring[0].Count);
        Assert.Equal(0, ring[0][0]);
        Assert.Equal(4, ring[1].Count);
        // Sorted before comparing, so the test fixes the four corners of the land cell but not the
        // point where the walk begins.
        Assert.Equal([129, 130, 257, 258], ring[1].Order());
    }

    [Fact]
    public void A_reversed_edge_and_a_short_outline_are_drawn_safely()
    {
        var painter = new GameObject("edge").AddComponent<EdgePainter>();
        List<Vector3> single = [new Vector3(0f, 0f, 0f)];
        painter.DrawClosedLines(single);
        Assert.Single(single); // under two points: nothing drawn, nothing closed
        // Two points: each corner is a reversed edge, where the mitre has no direction.
        List<Vector3> spike = [new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f)];
        // The call closes the caller's own list by adding a point: two go in and three come out.
        painter.DrawClosedLines(spike);
        Assert.Equal(3, spike.Count);
    }
}
