using System.Numerics;

namespace Platform;

public sealed partial class Mesh
{
    /// <summary>
    /// Replaces this mesh's contents with the given meshes, each placed by its matrix: one sub-mesh per entry,
    /// or all in one when <paramref name="mergeSubMeshes"/>. An entry without a mesh gives an empty sub-mesh,
    /// so sub-meshes stay in step with the entries' materials.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var normals = new List<Vector3>();
        var parts = new List<int[]>(combine.Length);
        foreach (var entry in combine)
        {
            if (entry.mesh is not { } mesh || !mesh.IsAlive)
            {
                parts.Add([]);
                continue;
            }
            var matrix = useMatrices ? entry.transform : Matrix4x4.Identity;
            var offset = vertices.Count;
            var from = mesh.vertices;
            var fromUv = mesh.uv;
            var fromNormals = mesh.normals;
            for (var i = 0; i < from.Length; i++)
            {
                vertices.Add(Vector3.Transform(from[i], matrix));
                uv.Add(fromUv.Length == from.Length ? fromUv[i] : Vector2.Zero);
                var n = fromNormals.Length == from.Length ? Vector3.TransformNormal(fromNormals[i], matrix) : Vector3.Zero;
                normals.Add(n == Vector3.Zero ? n : Vector3.Normalize(n));
            }
            var part = entry.subMeshIndex >= 0 && entry.subMeshIndex < mesh.subMeshCount ? mesh.GetTriangles(entry.subMeshIndex) : [];
            for (var i = 0; i < part.Length; i++)
                part[i] += offset;
            parts.Add(part);
        }
        triangles = [];
        this.vertices = [.. vertices];
        this.uv = [.. uv];
        this.normals = [.. normals];
        if (mergeSubMeshes || parts.Count <= 1)
        {
            triangles = [.. parts.SelectMany(p => p)];
            return;
        }
        subMeshCount = parts.Count;
        for (var i = 0; i < parts.Count; i++)
            SetTriangles(parts[i], i);
    }
}
