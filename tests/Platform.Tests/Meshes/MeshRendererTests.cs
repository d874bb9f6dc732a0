/*
 * Checks that what a mesh renderer sends to the headless backend agrees with the camera's
 * projection, and that mesh data keeps its own rules. The projection test builds a camera and a
 * tilted quad, runs one frame, then compares the vertices the backend recorded with the ones the
 * camera computes. The other two need no frame: one follows the built-in meshes from a direct
 * lookup to a template loaded from a bundle, the other fills a mesh by hand and reads it back.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Meshes;

public sealed class MeshRendererTests : EngineTestBase
{
    private HeadlessBackend Backend => (HeadlessBackend)Host.Backend;

    public static TheoryData<bool, float, float, float, float> Views => new()
    {
        // orthographic, viewport x, y, width, height (normalised)
        { false, 0f, 0f, 1f, 1f },
        { false, 0.25f, 0.1f, 0.5f, 0.6f },
        { true, 0f, 0f, 1f, 1f },
        { true, 0.5f, 0.5f, 0.5f, 0.5f },
    };

    // A mesh vertex must land where the camera's own projection puts the same world point, or meshes and
    // sprites of one scene would part.
    [Theory]
    [MemberData(nameof(Views))]
    public void A_mesh_vertex_lands_where_the_camera_projects_its_world_point(bool ortho, float x, float y, float w, float h)
    {
        var camGo = new GameObject("cam");
        camGo.transform.position = new Vector3(0.5f, 8.5f, -7.5f);
        camGo.transform.localEulerAngles = new Vector3(48f, 10f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.fieldOfView = 50f;
        cam.rect = new Rect(x, y, w, h);
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0.3f, 0f, 2f);
        floor.transform.localEulerAngles = new Vector3(90f, 20f, 0f);
        floor.transform.localScale = new Vector3(6f, 8f, 1f);
        floor.AddComponent<MeshFilter>().sharedMesh = Mesh.BuiltIn("Quad");
        floor.AddComponent<MeshRenderer>();
        // The backend has vertices to compare only after a frame has drawn the scene, so this must
        // follow the whole setup.
        Frames(1);
        var quad = Mesh.BuiltIn("Quad")!.vertices;
        Assert.Equal(4, Backend.MeshVertices.Count);
        for (var i = 0; i < quad.Length; i++)
        {
            var screen = cam.WorldToScreenPoint(floor.transform.TransformPoint(quad[i]));
            Assert.Equal(screen.X, Backend.MeshVertices[i].X, 1);
            // WorldToScreenPoint measures y from the bottom and the backend from the top, hence
            // the flip by the screen height. Both axes are compared to one decimal place.
            Assert.Equal(Screen.height - screen.Y, Backend.MeshVertices[i].Y, 1);
        }
    }

    [Fact]
    public void The_built_in_quad_and_cube_are_made_once_and_named_by_templates()
    {
        var quad = Mesh.BuiltIn("Quad")!;
        Assert.Same(quad, Mesh.BuiltIn("Quad"));
        Assert.Null(Mesh.BuiltIn("Sphere"));
        Assert.Equal(4, quad.vertexCount);
        Assert.All(quad.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var cube = Mesh.BuiltIn("Cube")!;
        Assert.Equal(24, cube.vertexCount);
        Assert.Equal(36, cube.triangles.Length);
        Assert.Equal(new Vector3(1f), cube.bounds.size);
        // Every face's normal points out of the box.
        var v = cube.vertices;
        var n = cube.normals;
        // Corners lie 0.5 from the centre on each axis, so doubling makes the part along an
        // outward normal exactly 1: (0.5, 0.5, -0.5) with normal -z gives 1, while an inward
        // normal would give -1.
        for (var i = 0; i < v.Length; i++)
            Assert.Equal(1f, Vector3.Dot(n[i], v[i] * 2f), 4);

        var json = """
            { "template": 1, "root": { "name": "Pit", "components": [
                { "type": "Platform.MeshFilter", "values": { "sharedMesh": { "asset": "Cube" } } },
                { "type": "Platform.MeshRenderer" } ] } }
            """;
        // The bundle holds only the template and no asset called Cube, so the name has to resolve
        // to the built-in mesh, and to the same shared instance.
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().Add("pit.template", System.Text.Encoding.UTF8.GetBytes(json), AssetKind.Template).ToArray())!;
        var pit = EngineObject.Instantiate(bundle.LoadAsset<GameObject>("pit")!);
        Assert.Same(cube, pit.GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void Sub_meshes_join_into_the_triangle_list_and_bounds_follow_the_vertices()
    {
        var m = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new(2f, 3f, -1f)] };
        // The points span x 0 to 2, y 0 to 3 and z -1 to 0, so the centre is halfway along each,
        // with no explicit call to recalculate.
        Assert.Equal(new Vector3(1f, 1.5f, -0.5f), m.bounds.center);
        m.subMeshCount = 2;
        m.SetTriangles([0, 1, 2], 0);
        m.SetTriangles([1, 3, 2], 1);
        Assert.Equal([0, 1, 2, 1, 3, 2], m.triangles);
        Assert.Equal([1, 3, 2], m.GetTriangles(1));
        // Four vertices allow indices 0 to 3, so 4 is refused.
        Assert.Throws<ArgumentException>(() => m.SetTriangles([0, 1, 4], 1));
        m.uv2 = [Vector2.One, Vector2.One, Vector2.One, Vector2.One];
        m.colors = [Color.red, Color.red, Color.red, Color.red];
        Assert.Equal(Color.red, m.colors[3]);
        m.Clear();
        Assert.Equal(0, m.vertexCount);
        // An emptied mesh goes back to one sub-mesh, not to none.
        Assert.Equal(1, m.subMeshCount);
    }
}
