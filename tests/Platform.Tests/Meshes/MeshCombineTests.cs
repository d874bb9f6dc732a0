/*
 * Checks how Mesh.CombineMeshes joins vertices, normals, texture coordinates and triangles, and
 * how sub-meshes and bounds follow. Both tests combine two copies of the same four-vertex quad, so
 * indices 0 to 3 belong to the first and 4 to 7 to the second.
 */
using System.Numerics;

namespace Platform.Tests.Meshes;

public sealed class MeshCombineTests : EngineTestBase
{
    private static Mesh Quad() => new()
    {
        vertices = [Vector3.Zero, Vector3.UnitX, new Vector3(1f, 1f, 0f), Vector3.UnitY],
        uv = [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY],
        normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        triangles = [0, 1, 2, 2, 3, 0],
    };

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Combined_meshes_are_placed_by_their_matrices_as_sub_meshes_or_merged(bool merge, int subMeshes)
    {
        // System.Numerics applies the left matrix first, so the quad turns about the origin and
        // then moves. Its vertex (1, 0, 0) turns to (0, 0, -1) and lands at (5, 0, -1), which is
        // vertex 5 below.
        var turned = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);
        var mesh = new Mesh();
        mesh.CombineMeshes(
        [
            new CombineInstance { mesh = Quad(), transform = Matrix4x4.CreateScale(2f) },
            new CombineInstance { mesh = Quad(), transform = turned },
        ], merge);

        Assert.Equal(8, mesh.vertexCount);
        Assert.Equal(subMeshes, mesh.subMeshCount);
        Assert.Equal(new Vector3(2f, 2f, 0f), mesh.vertices[2]);
        var p = mesh.vertices[5];
        Assert.Equal(5f, p.X, 4);
        Assert.Equal(-1f, p.Z, 4);
        // Normals turn with the mesh and stay unit length under the scale.
        Assert.Equal(-Vector3.UnitZ, mesh.normals[0]);
        // The quarter turn takes the normal (0, 0, -1) to (-1, 0, 0); the translation must not
        // affect it.
        Assert.Equal(-1f, mesh.normals[4].X, 4);
        Assert.Equal(Vector2.One, mesh.uv[6]);
        // The second quad's indices are shifted by the first one's 4 vertices, whether merged or
        // not.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], mesh.triangles);
        if (!merge)
            Assert.Equal([4, 5, 6, 6, 7, 4], mesh.GetTriangles(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetTriangles(subMeshes));
    }

    [Fact]
    public void Setting_the_triangles_makes_one_sub_mesh_again_and_the_bounds_follow_the_vertices()
    {
        var mesh = new Mesh();
        mesh.CombineMeshes([new CombineInstance { mesh = Quad(), transform = Matrix4x4.Identity }, new CombineInstance { mesh = Quad(), transform = Matrix4x4.CreateTranslation(0f, 0f, 3f) }], false);
        Assert.Equal(2, mesh.subMeshCount);
        // The quads lie at z 0 and z 3, so the box is 3 deep with its centre at 1.5.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1.5f), mesh.bounds.center);
        Assert.Equal(new Vector3(1f, 1f, 3f), mesh.bounds.size);

        mesh.triangles = [0, 1, 2];
        Assert.Equal(1, mesh.subMeshCount);
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        Assert.Equal(default, new Mesh().bounds);
    }
}
