using System.Numerics;

namespace Platform;

/// <remarks>
/// Sub-meshes are triangle lists drawn each with its own material of the renderer; <see cref="triangles"/>
/// is all of them in order, and setting it makes the whole list one sub-mesh again.
/// </remarks>
public sealed partial class Mesh
{
    // Null: one sub-mesh, the whole triangle list.
    private int[][]? _subMeshes;

    /// <summary>How many sub-meshes there are; more are added empty, fewer drop the last ones.</summary>
    public int subMeshCount
    {
        get => _subMeshes?.Length ?? 1;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            var old = _subMeshes ?? [_triangles];
            var grown = new int[value][];
            for (var i = 0; i < value; i++)
                grown[i] = i < old.Length ? old[i] : [];
            _subMeshes = grown;
            JoinSubMeshes();
        }
    }

    public int[] GetTriangles(int submesh)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)submesh, (uint)subMeshCount, nameof(submesh));
        return (int[])(_subMeshes?[submesh] ?? _triangles).Clone();
    }

    public void SetTriangles(int[] triangles, int submesh)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)submesh, (uint)subMeshCount, nameof(submesh));
        if (_subMeshes is null)
        {
            this.triangles = triangles;
            return;
        }
        var list = (int[])(triangles ?? []).Clone();
        if (list.Length % 3 != 0 || Array.Exists(list, i => (uint)i >= (uint)_vertices.Length))
            throw new ArgumentException($"sub-mesh {submesh}: a triangle list of whole triangles over the {_vertices.Length} vertices is needed", nameof(triangles));
        _subMeshes[submesh] = list;
        JoinSubMeshes();
    }

    private void JoinSubMeshes()
    {
        var all = new List<int>();
        foreach (var s in _subMeshes!)
            all.AddRange(s);
        _triangles = [.. all];
    }

    /// <summary>The box around the vertices, in the mesh's own space; empty for no vertices.</summary>
    public Bounds bounds
    {
        get
        {
            if (_vertices.Length == 0)
                return default;
            var b = new Bounds(_vertices[0], Vector3.Zero);
            for (var i = 1; i < _vertices.Length; i++)
                b.Encapsulate(_vertices[i]);
            return b;
        }
    }
}
