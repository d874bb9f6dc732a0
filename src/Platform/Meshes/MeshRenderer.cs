/*
 * Hands one mesh to the context's renderer on each draw, resolving filter, mesh, material and
 * texture afresh so that a destroyed or replaced one is never used.
 */
namespace Platform;

/// <summary>
/// Draws the mesh of its object's <see cref="MeshFilter"/> with its first material (texture and "_Color" tint),
/// through the camera's projection and depth buffer.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    internal override void Draw(in RenderContext context)
    {
        // The filter is cached between draws. The "is null" pattern bypasses the overloaded
        // equality, so a destroyed filter needs the IsAlive test to be looked up again.
        if (_filter is null || !_filter.IsAlive)
            _filter = GetComponent<MeshFilter>();
        var mesh = _filter?.sharedMesh;
        if (mesh is null || !mesh.IsAlive || mesh.vertexCount == 0)
            return;
        var mat = sharedMaterial;
        if (mat is not null && !mat.IsAlive)
            mat = null;
        var texture = mat?.mainTexture;
        if (texture is not null && !texture.IsAlive)
            texture = null;
        var camera = context.Camera;
        var draw = new MeshDraw
        {
            Texture = texture,
            Positions = mesh.VertexSpan,
            Uvs = mesh.UvSpan,
            Colors = mesh.ColorSpan,
            Triangles = mesh.TriangleSpan,
            Tint = mat is not null && mat.HasProperty(Material.ColorProperty) ? mat.color : Color.white,
            ObjectToClip = transform.localToWorldMatrix * camera.WorldToTargetClip,
            TargetWidth = camera.targetTexture?.width ?? Screen.width,
            TargetHeight = (int)context.TargetHeight,
            Camera = camera,
        };
        // The material is set around this one draw and cleared after it, so the next draw on the
        // shared renderer does not inherit it.
        context.Renderer.SetMaterial(mat);
        context.Renderer.DrawMesh(draw);
        context.Renderer.SetMaterial(null);
    }
}
