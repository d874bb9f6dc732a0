using System.Numerics;

namespace Platform;

/// <summary>What a renderer needs to draw for one camera: the camera's projection and the backend renderer.</summary>
internal readonly struct RenderContext(Camera camera, Matrix4x4 worldToCamera, float targetHeight, IRenderer renderer)
{
    public Camera Camera { get; } = camera;

    public IRenderer Renderer { get; } = renderer;

    /// <summary>Height in pixels of the target drawn into.</summary>
    public float TargetHeight { get; } = targetHeight;

    /// <summary>The point's depth along the camera's forward axis.</summary>
    public float Depth(Vector3 world) => Vector3.Transform(world, worldToCamera).Z;

    /// <summary>The full-texture quad centred on <paramref name="centre"/> spanning ± <paramref name="halfRight"/> and ± <paramref name="halfUp"/>, in target pixels.</summary>
    public Quad ProjectQuad(Vector3 centre, Vector3 halfRight, Vector3 halfUp) => new(
        Project(centre - halfRight + halfUp),
        Project(centre + halfRight + halfUp),
        Project(centre + halfRight - halfUp),
        Project(centre - halfRight - halfUp),
        Vector2.Zero,
        Vector2.One);

    /// <summary>World point to target pixels, y down.</summary>
    public Vector2 Project(Vector3 world)
    {
        var s = Camera.ViewToScreen(Vector3.Transform(world, worldToCamera));
        return new Vector2(s.X, TargetHeight - s.Y);
    }
}
