/*
 * Tests how MeshCombiner merges the meshes of child objects into the mesh filter of its own
 * object, and how a MeshCollider answers rays. In the merging tests Piece builds children with a
 * mesh filter and, unless told otherwise, a renderer; MeshCombiner is added last, one frame runs,
 * and the result is read from the root's and the pieces' components. The ray test needs no frame,
 * since it queries the collider directly.
 */
using System.Numerics;
using Platform;
using VantorLib;

namespace Vantor.Tests.boot;

public sealed class MeshCombinerTests : VantorEngineTestBase
{
    /// <summary>
    /// Three vertices with indices 0 to 2, so in a merge of such triangles piece n (from zero)
    /// starts at vertex 3n.
    /// </summary>
    private static Mesh Triangle(string name) => new()
    {
        name = name,
        vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
        uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
        normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        triangles = [0, 1, 2],
    };

    /// <summary>
    /// The position is local to the parent, because SetParent is told not to keep the world pose. A
    /// null mesh gives a filter that holds nothing.
    /// </summary>
    private static GameObject Piece(Transform parent, string name, Vector3 position, Mesh? mesh, bool renderer = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        if (renderer)
            go.AddComponent<SpriteRenderer>().sharedMaterial = new Material(Shader.Find("Quellar/Unlit")!) { name = name + " material" };
        return go;
    }

    [Fact]
    public void Three_child_meshes_become_Combined_with_one_sub_mesh_each_placed_in_the_objects_space()
    {
        var root = new GameObject("walls");
        // Moves the root off the origin so that world and local space differ: merged in world
        // space, the first vertex of b would lie at x 12 instead of 2.
        root.transform.position = new Vector3(10f, 0f, 0f);
        root.AddComponent<MeshFilter>();
        var own = root.AddComponent<SpriteRenderer>();
        // Starts disabled so that the later check on own.enabled shows that the merge switched it
        // on.
        own.enabled = false;
        var collider = root.AddComponent<MeshCollider>();
        var pieces = new[]
        {
            Piece(root.transform, "a", new Vector3(0f, 0f, 0f), Triangle("a")),
            Piece(root.transform, "b", new Vector3(2f, 0f, 0f), Triangle("b")),
            Piece(root.transform, "c", new Vector3(0f, 3f, 0f), Triangle("c")),
        };
        root.AddComponent<MeshCombiner>();
        Host.RunFrame();

        var mesh = root.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal("Combined", mesh.name);
        Assert.Equal(3, mesh.subMeshCount);
        // Sub-mesh 1 is piece b; its indices 0, 1, 2 are shifted by the three vertices of a.
        Assert.Equal([3, 4, 5], mesh.GetTriangles(1));
        // Each piece keeps its place relative to the root.
        Assert.Equal(new Vector3(2f, 0f, 0f), mesh.vertices[3]);
        // Vertex 8 is the last of c (2 * 3 + 2): its own (0, 1, 0) plus the piece's offset (0, 3,
        // 0).
        Assert.Equal(new Vector3(0f, 4f, 0f), mesh.vertices[8]);
        Assert.All(pieces, p => Assert.False(p.GetComponent<Renderer>()!.enabled));
        Assert.True(own.enabled);
        Assert.Equal(ShadowCastingMode.Off, own.shadowCastingMode);
        Assert.Equal(["a material", "b material", "c material"], own.sharedMaterials.Select(m => m!.name));
        Assert.Same(mesh, collider.sharedMesh);
    }

    [Fact]
    public void Without_its_own_filter_it_logs_an_error_and_merges_nothing()
    {
        var root = new GameObject("walls");
        root.AddComponent<SpriteRenderer>();
        var piece = Piece(root.transform, "a", Vector3.Zero, Triangle("a"));
        root.AddComponent<MeshCombiner>();
        Host.RunFrame();

        // The failed merge must leave the piece visible with its own mesh, or the object would
        // vanish from the scene.
        Assert.True(piece.GetComponent<Renderer>()!.enabled);
        Assert.Equal("a", piece.GetComponent<MeshFilter>()!.sharedMesh!.name);
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.Contains("needs a mesh filter and a renderer", StringComparison.Ordinal));
    }

    [Fact]
    public void A_filter_without_a_renderer_is_left_out_and_one_without_a_mesh_keeps_an_empty_sub_mesh()
    {
        var root = new GameObject("walls");
        root.AddComponent<MeshFilter>();
        var own = root.AddComponent<SpriteRenderer>();
        Piece(root.transform, "bare", Vector3.Zero, Triangle("bare"), renderer: false);
        Piece(root.transform, "empty", Vector3.Zero, null);
        Piece(root.transform, "b", Vector3.Zero, Triangle("b"));
        root.AddComponent<MeshCombiner>();
        Host.RunFrame();

        var mesh = root.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(2, mesh.subMeshCount);
        // Sub-mesh 0 stands for the piece without a mesh, which keeps sub-meshes and materials in
        // step. It adds no vertices, so the indices of b still start at 0.
        Assert.Empty(mesh.GetTriangles(0));
        Assert.Equal([0, 1, 2], mesh.GetTriangles(1));
        Assert.Equal(2, own.sharedMaterials.Length);
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.Contains("\"bare\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mesh_collider_is_met_by_the_box_around_its_mesh_and_nowhere_without_one()
    {
        var go = new GameObject("wall");
        go.transform.position = new Vector3(0f, 0f, 5f);
        go.transform.localScale = new Vector3(2f, 2f, 2f);
        var collider = go.AddComponent<MeshCollider>();
        var ray = new Ray(new Vector3(0.5f, 0.5f, 0f), Vector3.UnitZ);
        Assert.False(collider.Raycast(ray, out _, 100f));

        var mesh = Triangle("t");
        mesh.vertices = [new Vector3(0f, 0f, -0.5f), new Vector3(1f, 0f, 0.5f), new Vector3(0f, 1f, 0f)];
        collider.sharedMesh = mesh;
        Assert.True(collider.Raycast(ray, out var hit, 100f));
        // The box spans z -0.5 to 0.5, doubled by the scale, around z 5.
        Assert.Equal(4f, hit.distance, 3);
        // In x the box runs from 0 to 1, doubled by the scale to 0 to 2, so 1.9 hits and 2.1
        // misses.
        Assert.True(Platform.Physics.Raycast(new Ray(new Vector3(1.9f, 0.1f, 0f), Vector3.UnitZ), out _, 100f));
        Assert.False(Platform.Physics.Raycast(new Ray(new Vector3(2.1f, 0.1f, 0f), Vector3.UnitZ), out _, 100f));
    }
}
