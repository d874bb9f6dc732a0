using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Meshes through the camera's own projection: rlgl's projection matrix is set to the mesh's object-to-clip
/// matrix, so the GPU divides by w and texture coordinates stay perspective-correct. Meshes alone test and write
/// depth; the target's depth is cleared before the first mesh of each camera.
/// </summary>
internal sealed partial class RaylibRenderer
{
    private const int ModelView = 0x1700;
    private const int Projection = 0x1701;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int WrapRepeat = 0x2901;
    private const int WrapClamp = 0x812F;
    private const int FloorPointVectors = 175;

    private object? _depthCamera;
    private bool? _depthWorks;
    private readonly float[] _points = new float[FloorPointVectors * 4];

    public unsafe void DrawMesh(in MeshDraw mesh)
    {
        if (mesh.Positions.Length == 0 || mesh.Triangles.Length < 3)
            return;
        if (!DepthWorks())
        {
            MeshFallback.Draw(this, mesh);
            return;
        }
        if (!TryResolve(mesh.Texture, out var id, out var flipV))
            return;
        if (mesh.Texture is { } texture)
            ApplyWrap(texture, id);
        // The batch so far was made with the 2D matrices and without depth.
        Rlgl.DrawRenderBatchActive();
        if (!ReferenceEquals(_depthCamera, mesh.Camera) || mesh.Camera is null)
        {
            // A clear with every colour channel masked clears depth alone.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            _depthCamera = mesh.Camera;
        }
        Rlgl.MatrixMode(Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var clip = mesh.ObjectToClip;
        // Row-vector storage is the column-major array rlgl multiplies in.
        Rlgl.MultMatrixf(&clip.M11);
        Rlgl.MatrixMode(ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        // Meshes draw both faces, as every 2D draw does: mirrored sprites and interface quads wind the other way.
        Rlgl.DisableBackfaceCulling();
        try
        {
            SubmitTriangles(mesh, id, flipV);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.DisableDepthTest();
            // rlgl keeps one stack for both matrices: the last pushed comes off first.
            Rlgl.MatrixMode(ModelView);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(ModelView);
        }
    }

    private static void SubmitTriangles(in MeshDraw mesh, uint id, bool flipV)
    {
        var positions = mesh.Positions;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var tris = mesh.Triangles;
        BeginWithTexture(Triangles, id);
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            if ((uint)tris[i] >= (uint)positions.Length || (uint)tris[i + 1] >= (uint)positions.Length || (uint)tris[i + 2] >= (uint)positions.Length)
                continue;
            for (var k = 0; k < 3; k++)
            {
                var index = tris[i + k];
                var c = ToNative(index < colors.Length ? colors[index] * mesh.Tint : mesh.Tint);
                var uv = index < uvs.Length ? uvs[index] : default;
                var p = positions[index];
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Texture rows are uploaded top first, so t runs from the top; render targets are stored upside down.
                Rlgl.TexCoord2f(uv.X, flipV ? uv.Y : 1f - uv.Y);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private bool DepthWorks()
    {
        if (_depthWorks is { } known)
            return known;
        var works = Rlgl.GetVersion() != GlVersion.OpenGl11;
        if (!works)
            Debug.LogWarning("OpenGL 1.1 has no render targets with depth here; meshes draw without depth, in order");
        _depthWorks = works;
        return works;
    }

    private static void ApplyWrap(Texture texture, uint id)
    {
        if (texture.BackendHandle is not TextureHandle h || h.Wrap == texture.wrapMode)
            return;
        var mode = texture.wrapMode == TextureWrapMode.Repeat ? WrapRepeat : WrapClamp;
        Rlgl.TextureParameters(id, TextureWrapS, mode);
        Rlgl.TextureParameters(id, TextureWrapT, mode);
        h.Wrap = texture.wrapMode;
    }

    /// <summary>The floor's grid values; "_Points" goes up as 175 four-float vectors, since drivers need not allow a 700-float uniform array.</summary>
    private void SetMeshUniforms(Raylib_cs.Shader shader, Material material)
    {
        if (material.shader?.name != BuiltInShaders.FloorName)
            return;
        SetFloat(shader, "_GridInRow", material.GetFloat("_GridInRow"));
        SetFloat(shader, "_GridInLine", material.GetFloat("_GridInLine"));
        var tiling = material.GetVector("_Tiling");
        var loc = GetShaderLocation(shader, "_Tiling");
        if (loc >= 0)
            SetShaderValue(shader, loc, tiling, ShaderUniformDataType.Vec4);
        var points = material.FloatArraySpan("_Points");
        var n = Math.Min(points.Length, _points.Length);
        points[..n].CopyTo(_points);
        Array.Clear(_points, n, _points.Length - n);
        loc = GetShaderLocation(shader, "_Points");
        if (loc >= 0)
            SetShaderValueV(shader, loc, _points, ShaderUniformDataType.Vec4, FloorPointVectors);
    }
}
