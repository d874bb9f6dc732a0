using System.Numerics;
using Platform;

namespace Quellar;

/// <summary>
/// Builds the water-edge mesh: a strip <see cref="line_width"/> wide along the inside of every water region's outline,
/// u running along the shore across all outlines and v from 0 at the shore to 0.99 inside.
/// </summary>
/// <remarks>Main thread only. Outlines are lists of lattice ids column + row × <see cref="LatticeStride"/>.</remarks>
public class EdgePainter : MonoBehaviour
{
    /// <summary>Row stride of a lattice id; maps must be narrower than this.</summary>
    public const int LatticeStride = 128;

    private const float InnerV = 0.99f;

    public MeshRenderer? mr;
    public MeshFilter? mf;

    /// <summary>Kept for the scripts; the mesh build does not read it.</summary>
    public float uv_len = 1f;

    public float line_width = 0.33f;

    private readonly List<Vector3> points = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> frags = new();
    private readonly List<Vector3> inner = new();
    private float currUVDist;

    protected override void Awake()
    {
        mr = GetComponent<MeshRenderer>();
        mf = GetComponent<MeshFilter>();
    }

    /// <summary>Rebuilds the whole mesh from the map's water cells and hands it to the mesh filter; the mesh is made even when empty.</summary>
    public void ApplyMap(MapBase map)
    {
        ArgumentNullException.ThrowIfNull(map);
        points.Clear();
        uvs.Clear();
        frags.Clear();
        currUVDist = 0f;
        var width = map.mapSize.x;
        if (width <= 0 || width >= LatticeStride)
        {
            Debug.LogError("EdgePainter " + name + ": map width " + width + " is outside 1 to " + (LatticeStride - 1) + "; the water edge is left empty");
        }
        else
        {
            var outlines = WaterOutlines.Build(map.waterMaps, width);
            var line = new List<Vector3>();
            foreach (var outline in outlines)
            {
                line.Clear();
                foreach (var v in outline)
                    line.Add(new Vector3(v % LatticeStride - width * 0.5f, 0f, v / LatticeStride));
                DrawClosedLines(line);
            }
        }
        var mesh = new Mesh { name = "WaterEdge" };
        mesh.vertices = points.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.triangles = frags.ToArray();
        mesh.RecalculateNormals();
        mesh.Optimize();
        if (mf is null || !mf.IsAlive)
        {
            Debug.LogWarning("EdgePainter " + name + ": no mesh filter for the water edge");
            return;
        }
        mf.mesh = mesh;
    }

    /// <summary>
    /// Appends the strip of one closed outline (the water on the right of the walk) to the vertex, texture-coordinate
    /// and triangle lists, dropping the points in the middle of straight sides from <paramref name="line"/> and closing it.
    /// </summary>
    public void DrawClosedLines(List<Vector3> line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.Count < 2)
            return;
        for (var i = line.Count - 1; i >= 0; i--)
        {
            var p = line[i];
            var a = p - line[i == 0 ? line.Count - 1 : i - 1];
            var b = line[i == line.Count - 1 ? 0 : i + 1] - p;
            if (Vector3.Dot(a, b) > 0.95f || Vector3.Distance(a, b) < 0.1f)
                line.RemoveAt(i);
        }
        var count = line.Count;
        if (count < 2)
            return;
        inner.Clear();
        for (var i = 0; i < count; i++)
        {
            var p = line[i];
            var d1 = Vectors.NormalizeOrZero(p - line[i == 0 ? count - 1 : i - 1]);
            var d2 = Vectors.NormalizeOrZero(line[i == count - 1 ? 0 : i + 1] - p);
            var r = new Vector3(d2.Z, 0f, -d2.X);
            var cos = Vector3.Dot(d1, d2);
            var m = Vectors.NormalizeOrZero(d2 - d1);
            var md = Vector3.Dot(m, d2);
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - md * md));
            // Straight on, or walked straight back (a spike): no mitre to take, offset to the right.
            if (cos == 1f || sin < 1e-6f)
            {
                inner.Add(p + r * line_width);
                continue;
            }
            m /= sin;
            inner.Add(Vector3.Dot(r, m) >= 0f ? p + m * line_width : p - m * line_width);
        }
        line.Add(line[0]);
        inner.Add(inner[0]);
        var start = points.Count;
        for (var k = 0; k < line.Count; k++)
        {
            points.Add(line[k]);
            points.Add(inner[k]);
            if (k >= 1)
                currUVDist += Vector3.Distance(line[k - 1], line[k]);
            uvs.Add(new Vector2(currUVDist, 0f));
            uvs.Add(new Vector2(currUVDist, InnerV));
        }
        for (var s = start; s < points.Count - 1; s += 2)
        {
            // The first pair joins the closing pair, which repeats its positions: that quad has no area.
            var t = s == start ? points.Count : s;
            frags.Add(s);
            frags.Add(s + 1);
            frags.Add(t - 1);
            frags.Add(t - 2);
            frags.Add(t - 1);
            frags.Add(s);
        }
    }
}
