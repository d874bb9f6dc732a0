/*
 * Turns a mesh into a flat triangle list: it projects each vertex to target pixels, drops
 * triangles that cannot be shown whole, and passes the rest to the renderer in one DrawTriangles
 * call. Nothing is sorted by depth, so triangles keep the order of the mesh's index list. The
 * scratch arrays come from shared pools and go back even when drawing throws.
 */
using System.Buffers;

namespace Platform;

/// <summary>A mesh drawn as projected triangles in target pixels, for backends without a depth buffer.</summary>
internal static class MeshFallback
{
    public static void Draw(IRenderer renderer, in MeshDraw mesh)
    {
        var positions = mesh.Positions;
        var tris = mesh.Triangles;
        if (positions.Length == 0 || tris.Length < 3)
            return;
        // Rented arrays may be longer than asked, so the spans below are cut by positions.Length
        // and n.
        var vertices = ArrayPool<DrawVertex>.Shared.Rent(positions.Length);
        var visible = ArrayPool<bool>.Shared.Rent(positions.Length);
        var indices = ArrayPool<int>.Shared.Rent(tris.Length);
        try
        {
            for (var i = 0; i < positions.Length; i++)
            {
                var p = mesh.ToTarget(positions[i], out var w);
                visible[i] = w > 0f;
                var uv = i < mesh.Uvs.Length ? mesh.Uvs[i] : default;
                var c = i < mesh.Colors.Length ? mesh.Colors[i] * mesh.Tint : mesh.Tint;
                // Mesh v counts from the bottom row, so v 0.25 becomes 0.75 here.
                vertices[i] = new DrawVertex(p, new System.Numerics.Vector2(uv.X, 1f - uv.Y), c);
            }
            var n = 0;
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // As uint a negative index turns huge, so one comparison rejects both ends.
                if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
                    continue;
                // One corner with w at or below 0 drops the whole triangle; nothing is clipped.
                if (!visible[a] || !visible[b] || !visible[c])
                    continue;
                indices[n++] = a;
                indices[n++] = b;
                indices[n++] = c;
            }
            renderer.DrawTriangles(mesh.Texture, vertices.AsSpan(0, positions.Length), indices.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<DrawVertex>.Shared.Return(vertices);
            ArrayPool<bool>.Shared.Return(visible);
            ArrayPool<int>.Shared.Return(indices);
        }
    }
}
