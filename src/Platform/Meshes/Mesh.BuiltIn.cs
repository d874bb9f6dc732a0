using System.Numerics;

namespace Platform;

public sealed partial class Mesh
{
    /// <summary>The built-in meshes that templates name as assets: "Quad" and "Cube".</summary>
    public static readonly string[] BuiltInNames = ["Quad", "Cube"];

    /// <summary>
    /// A built-in mesh by name, made once per run: "Quad", a 1 × 1 square in the x-y plane facing −z with uvs
    /// (0, 0) at the bottom-left; "Cube", a 1 × 1 × 1 box with four vertices of its own per face. Null for any other name.
    /// </summary>
    public static Mesh? BuiltIn(string name)
    {
        if (Array.IndexOf(BuiltInNames, name) < 0)
            return null;
        var made = World.Current.Rendering.BuiltInMeshes;
        if (made.TryGetValue(name, out var mesh) && mesh.IsAlive)
            return mesh;
        mesh = name == "Quad" ? MakeQuad() : MakeCube();
        made[name] = mesh;
        return mesh;
    }

    private static Mesh MakeQuad()
    {
        var m = new Mesh { name = "Quad" };
        m.vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f)];
        m.uv = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)];
        m.triangles = [0, 3, 1, 3, 0, 2];
        m.RecalculateNormals();
        return m;
    }

    private static Mesh MakeCube()
    {
        // Each face by its outward normal and two in-plane axes (u right, v up as seen from outside).
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        ];
        var vertices = new Vector3[24];
        var uvs = new Vector2[24];
        var tris = new int[36];
        for (var f = 0; f < faces.Length; f++)
        {
            var (n, u, v) = faces[f];
            var b = f * 4;
            vertices[b] = (n - u - v) * 0.5f;
            vertices[b + 1] = (n + u - v) * 0.5f;
            vertices[b + 2] = (n - u + v) * 0.5f;
            vertices[b + 3] = (n + u + v) * 0.5f;
            uvs[b] = new Vector2(0f, 0f);
            uvs[b + 1] = new Vector2(1f, 0f);
            uvs[b + 2] = new Vector2(0f, 1f);
            uvs[b + 3] = new Vector2(1f, 1f);
            // Clockwise seen from outside, as the quad's front.
            ReadOnlySpan<int> quad = [0, 3, 1, 3, 0, 2];
            for (var k = 0; k < 6; k++)
                tris[f * 6 + k] = b + quad[k];
        }
        var m = new Mesh { name = "Cube", vertices = vertices, uv = uvs };
        m.triangles = tris;
        m.RecalculateNormals();
        return m;
    }
}
