using System.Numerics;

namespace Platform;

/// <remarks>
/// Sub-meshes are ranges of the one triangle list, each drawn with its own material of the renderer.
/// Setting <see cref="triangles"/> makes the whole list one sub-mesh again.
/// </remarks>
public sealed partial class Mesh
{
    // Where each sub-mesh's triangles begin in the list; null: one sub-mesh.
    private int[]? _subMeshStarts;

    public int subMeshCount => _subMeshStarts?.Length ?? 1;

    /// <summary>The triangles of one sub-mesh.</summary>
    public int[] GetTriangles(int submesh)
    {
        var (start, end) = SubMeshRange(submesh);
        return _triangles[start..end];
    }

    private (int Start, int End) SubMeshRange(int submesh)
    {
        if ((uint)submesh >= (uint)subMeshCount)
            throw new ArgumentOutOfRangeException(nameof(submesh), $"sub-mesh {submesh} of {subMeshCount}");
        if (_subMeshStarts is null)
            return (0, _triangles.Length);
        var end = submesh + 1 < _subMeshStarts.Length ? _subMeshStarts[submesh + 1] : _triangles.Length;
        return (_subMeshStarts[submesh], end);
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

    /// <summary>
    /// Replaces this mesh's contents with the given meshes, each placed by its matrix: one sub-mesh per entry,
    /// or all in one when <paramref name="mergeSubMeshes"/>. An entry without a mesh gives an empty sub-mesh.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        var starts = new List<int>();
        foreach (var entry in combine)
        {
            // An entry without a mesh keeps its (empty) sub-mesh, so sub-meshes stay in step with the entries' materials.
            if (entry.mesh is not { } mesh || !mesh.IsAlive)
            {
                starts.Add(triangles.Count);
                continue;
            }
            var matrix = useMatrices ? entry.transform : Matrix4x4.Identity;
            var offset = vertices.Count;
            var hasUv = mesh._uv.Length == mesh._vertices.Length;
            var hasNormals = mesh._normals.Length == mesh._vertices.Length;
            for (var i = 0; i < mesh._vertices.Length; i++)
            {
                vertices.Add(Vector3.Transform(mesh._vertices[i], matrix));
                uv.Add(hasUv ? mesh._uv[i] : Vector2.Zero);
                var n = hasNormals ? Vector3.TransformNormal(mesh._normals[i], matrix) : Vector3.Zero;
                normals.Add(n == Vector3.Zero ? n : Vector3.Normalize(n));
            }
            starts.Add(triangles.Count);
            var (start, end) = entry.subMeshIndex < mesh.subMeshCount ? mesh.SubMeshRange(Math.Max(0, entry.subMeshIndex)) : (0, 0);
            for (var i = start; i < end; i++)
                triangles.Add(mesh._triangles[i] + offset);
        }
        _vertices = [.. vertices];
        _uv = [.. uv];
        _normals = [.. normals];
        _triangles = [.. triangles];
        _subMeshStarts = mergeSubMeshes || starts.Count <= 1 ? null : [.. starts];
    }
}
