using System.Numerics;

namespace Platform;

/// <summary>
/// Triangles over vertices with positions, two sets of texture coordinates, colours and normals, in one or
/// more sub-meshes (each a triangle list; <see cref="triangles"/> is all of them in order).
/// </summary>
/// <remarks>Main thread only. The arrays are copied in and out, as the engine's meshes do.</remarks>
public sealed partial class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color[] _colors = [];
    private Vector3[] _normals = [];
    private int[][] _subMeshes = [[]];
    private int[] _triangles = [];

    /// <summary>Setting the positions recomputes <see cref="bounds"/>.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = (Vector3[])(value ?? []).Clone();
            RecalculateBounds();
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = (Vector2[])(value ?? []).Clone();
    }

    /// <summary>The second set of texture coordinates.</summary>
    public Vector2[] uv2
    {
        get => (Vector2[])_uv2.Clone();
        set => _uv2 = (Vector2[])(value ?? []).Clone();
    }

    /// <summary>Vertex colours; empty draws every vertex white.</summary>
    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set => _colors = (Color[])(value ?? []).Clone();
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = (Vector3[])(value ?? []).Clone();
    }

    /// <summary>Every sub-mesh's triangles in order; setting makes them the one sub-mesh.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            _subMeshes = [Checked(value)];
            _triangles = _subMeshes[0];
        }
    }

    public int vertexCount => _vertices.Length;

    /// <summary>The box around the vertices, recomputed when the vertices are set.</summary>
    public Bounds bounds { get; set; }

    /// <summary>How many sub-meshes there are; more are added empty, fewer drop the last ones.</summary>
    public int subMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            var old = _subMeshes;
            _subMeshes = new int[value][];
            for (var i = 0; i < value; i++)
                _subMeshes[i] = i < old.Length ? old[i] : [];
            JoinSubMeshes();
        }
    }

    public int[] GetTriangles(int submesh)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)submesh, (uint)_subMeshes.Length, nameof(submesh));
        return (int[])_subMeshes[submesh].Clone();
    }

    public void SetTriangles(int[] triangles, int submesh)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)submesh, (uint)_subMeshes.Length, nameof(submesh));
        _subMeshes[submesh] = Checked(triangles);
        JoinSubMeshes();
    }

    private int[] Checked(int[]? value)
    {
        var t = (int[])(value ?? []).Clone();
        if (t.Length % 3 != 0)
            throw new ArgumentException("The triangle list's length must be a multiple of 3", nameof(value));
        foreach (var i in t)
        {
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentException("A triangle refers to vertex " + i + " of " + _vertices.Length, nameof(value));
        }

        return t;
    }

    private void JoinSubMeshes() => _triangles = _subMeshes.Length == 1 ? _subMeshes[0] : _subMeshes.SelectMany(s => s).ToArray();

    /// <summary>Empties every list and leaves one empty sub-mesh.</summary>
    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _uv2 = [];
        _colors = [];
        _normals = [];
        _subMeshes = [[]];
        _triangles = [];
        bounds = default;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Area-weighted vertex normals from the triangles; a vertex on no triangle (or only flat ones) gets zero.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
        {
            var len = n[i].Length();
            n[i] = len > 0f ? n[i] / len : Vector3.Zero;
        }
        _normals = n;
    }

    /// <summary>A hint to reorder for the GPU; the order is kept, so indices stay as the caller gave them.</summary>
    public void Optimize()
    {
    }

    /// <summary>The arrays as stored, for drawing without copies.</summary>
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;

    internal ReadOnlySpan<Vector2> UvSpan => _uv;

    internal ReadOnlySpan<Color> ColorSpan => _colors;

    internal ReadOnlySpan<int> TriangleSpan => _triangles;
}
