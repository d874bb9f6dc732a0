using System.Numerics;

namespace Platform;

/// <summary>Triangles over vertices with positions, texture coordinates and normals.</summary>
/// <remarks>Main thread only. The arrays are copied in and out, as the engine's meshes do.</remarks>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => _vertices = (Vector3[])(value ?? []).Clone();
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = (Vector2[])(value ?? []).Clone();
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = (Vector3[])(value ?? []).Clone();
    }

    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            var t = (int[])(value ?? []).Clone();
            if (t.Length % 3 != 0)
                throw new ArgumentException("The triangle list's length must be a multiple of 3", nameof(value));
            foreach (var i in t)
            {
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException("A triangle refers to vertex " + i + " of " + _vertices.Length, nameof(value));
            }

            _triangles = t;
        }
    }

    public int vertexCount => _vertices.Length;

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
}
